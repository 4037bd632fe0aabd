// Exact shape tests: rays against boxes, capsules (spheres are capsules of zero length) and height fields, and
// the contact points between pairs of shapes. Contact normals point from the second shape toward the first (the
// direction that pushes the first shape out); depth is positive when the shapes overlap and negative (down to
// -margin) for a near miss, which the solver treats as a speculative contact.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

/// <summary>
/// Computes ray hits, closest points and contact points for box, capsule and terrain shapes,
/// keeping no state between calls. Collide is the entry for pairs: it picks a routine by the two
/// shape kinds, and that routine writes ContactPoint values into the caller's buffer and returns
/// how many it wrote. The capsule routines reduce the work to spheres placed at chosen points of
/// the segment, while the box routines work from corners. The w-prefixed collider fields are read
/// as they stand and used as world-space values, so they must match the current pose before a call.
/// </summary>
internal struct ContactPoint
{
    /// <summary>
    /// Where Point lies depends on the pair: midway through the overlap for two capsules, on the
    /// box for a capsule against a box, on the ground's tangent plane for a capsule on terrain, and
    /// at the corner itself for boxes.
    /// </summary>
    public Vector3 Point, Normal;
    public float Depth;
}

internal static class Narrow
{
    /// <summary>
    /// The box loops stop at this count, so a buffer passed to Collide needs room for this many
    /// points; the capsule routines write three at most.
    /// </summary>
    public const int MaxContacts = 8;

    // ---- rays ----------------------------------------------------------------------------------------------

    public static bool RayBox(Collider c, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // The conjugate inverts a unit rotation. In the box's own frame its faces are
        // axis-aligned, and distances along the ray are unchanged, so t needs no conversion back.
        var inv = Quaternion.Conjugate(c.wRotation);
        var lo = Vector3.Transform(o - c.wCenter, inv);
        var ld = Vector3.Transform(d, inv);
        var h = c.wHalf;
        // The test is strict, so an origin exactly on a face goes on to the slab test: heading
        // inward it hits at distance 0, heading outward it is rejected further down.
        if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z) return false;
        // The ray is inside the box where its intervals for the three slabs overlap. Starting
        // tExit at maxDistance makes a box beyond reach fail the same tEnter > tExit test as a
        // miss.
        float tEnter = float.NegativeInfinity, tExit = maxDistance;
        int axis = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Comp(lo, i), di = Comp(ld, i), hi = Comp(h, i);
            if (MathF.Abs(di) < 1e-6f)
            {
                // Parallel to this slab (turned boxes leave a float's worth of slant): inside or on its faces, with a
                // hair of tolerance, or a miss.
                if (MathF.Abs(oi) > hi * (1f + 4e-6f) + 4e-6f) return false;
                continue;
            }
            // With half size 1, origin -3 and direction 1, the slab is entered at 2 and left at 4.
            // A negative direction gives the two in reverse, hence the swap.
            float a = (-hi - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            // The slab entered last is the face that is really hit, so its axis is kept for the
            // normal.
            if (a > tEnter) { tEnter = a; axis = i; }
            if (b < tExit) tExit = b;
            if (tEnter > tExit) return false;
        }
        // Entering behind the origin means the origin is inside (or on a face, leaving): no hit.
        if (tEnter < 0f) return false;
        t = tEnter;
        if (t > maxDistance) return false;
        var ln = Vector3.Zero;
        // The face hit looks back against the ray: travelling toward +X enters through the -X
        // face.
        float s = Comp(ld, axis) > 0f ? -1f : 1f;
        if (axis == 0) ln.X = s; else if (axis == 1) ln.Y = s; else ln.Z = s;
        normal = Vector3.Transform(ln, c.wRotation);
        return true;
    }

    public static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var closest = ClosestOnSegment(a, b, o);
        // A ray that starts inside finds nothing, as with RayBox. This must come before the sphere
        // tests, because RaySphere reports a hit at 0 for an origin inside.
        if (Vector3.DistanceSquared(closest, o) < r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        // The capsule's surface is two end spheres and a cylinder side; the nearest hit of the
        // three wins. An end sphere's hit inside the capsule does no harm, since the ray must have
        // crossed another part earlier.
        if (RaySphere(a, r, o, d, out float ts) && ts < best) { best = ts; bestN = o + d * ts - a; }
        if (b != a && RaySphere(b, r, o, d, out ts) && ts < best) { best = ts; bestN = o + d * ts - b; }
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            // This is the squared length of ba times the squared sine of its angle to the ray,
            // which holds only for a unit d. When the ray runs almost along the axis it nears zero
            // and the division below would blow up; the end spheres cover that case.
            float qa = baba - bard * bard;
            if (qa > 1e-9f * baba)
            {
                float qb = baba * Vector3.Dot(d, oa) - baoa * bard;
                float qc = baba * oa.LengthSquared() - baoa * baoa - r * r * baba;
                // The linear term is halved, so the discriminant has no factor 4. For a = (0,0,0),
                // b = (0,2,0), r = 0.5, o = (3,1,0) and d = (-1,0,0): qa = 4, qb = -12, qc = 35,
                // disc = 4 and tc = (12 - 2) / 4 = 2.5.
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // The hit's position along the axis, scaled by the axis length: 0 is a and
                    // baba is b. Outside that range the infinite cylinder was hit beyond the
                    // capsule's ends, where only the spheres count.
                    float y = baoa + tc * bard;
                    if (tc >= 0f && y > 0f && y < baba && tc < best)
                    {
                        best = tc;
                        // Subtracting the axis point level with the hit leaves the radial
                        // direction, which is normalized at the end.
                        bestN = o + d * tc - (a + ba * (y / baba));
                    }
                }
            }
        }
        // When no part was hit, best is still infinite and fails against a finite maxDistance.
        if (!(best <= maxDistance)) return false;
        t = best;
        normal = Vectors.SafeNormalize(bestN);
        // With a radius of zero the hit can lie on the centre or axis, which leaves no outward
        // direction; the normal then faces back along the ray.
        if (normal == Vector3.Zero) normal = -d;
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        var m = o - c;
        // Solves the quadratic for a unit d, with b the half linear term. A sphere of radius 1
        // centred 5 ahead gives b = -5, cc = 24, disc = 1 and t = 4.
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        t = 0f;
        // Outside the sphere and moving away from it: both roots lie behind the origin.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The nearer root is negative when the origin is inside, and is then raised to 0.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    // ---- closest points ------------------------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A segment shorter than a micrometre counts as a point, which avoids dividing by nearly
        // zero; this is how spheres pass through the capsule code.
        if (l2 < 1e-12f) return a;
        float t = MathX.Clamp01(Vector3.Dot(p - a, ab) / l2);
        return a + ab * t;
    }

    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        // For each shape a point already inside comes back as itself, so a caller can read zero
        // distance as overlap.
        switch (c.kind)
        {
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(c.wRotation);
                // Clamping in the box's frame moves only the coordinates that stick out, which
                // gives the nearest point of the box.
                var q = Vector3.Clamp(Vector3.Transform(p - c.wCenter, inv), -c.wHalf, c.wHalf);
                return c.wCenter + Vector3.Transform(q, c.wRotation);
            }
            case ShapeKind.Capsule:
            {
                var s = ClosestOnSegment(c.wA, c.wB, p);
                var d = p - s;
                float l = d.Length();
                // The division is reached only when l exceeds the radius, so l is not zero there.
                return l <= c.wRadius ? p : s + d * (c.wRadius / l);
            }
            default:
            {
                if (c is not TerrainCollider { wField: not null } tr) return p;
                // The point straight below on the surface is returned, so on a slope it is not the
                // geometrically nearest one. Points under the surface count as inside, and without
                // a field p comes back unchanged.
                float h = tr.HeightAt(p.X, p.Z);
                return p.Y <= h ? p : new Vector3(p.X, h, p.Z);
            }
        }
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2 (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps) { s = 0f; t = MathX.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = MathX.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom is a * e times the squared sine of the angle between the segments, so
                // comparing it with a * e makes the parallel test independent of their lengths.
                // Parallel segments have no single nearest pair, and s starts from the middle: two
                // facing segments of length 4 meet at s = t = 0.5.
                s = denom > eps * a * e ? MathX.Clamp01((b * f - c * e) / denom) : 0.5f;
                t = (b * s + f) / e;
                // s was best for the unbounded second line. Once t is held at an end, s must be
                // solved again for that end point, or the pair would not be the closest.
                if (t < 0f) { t = 0f; s = MathX.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = MathX.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- contacts ------------------------------------------------------------------------------------------

    /// <summary>Contacts of shape a against shape b into <paramref name="buf"/>; returns how many.</summary>
    public static int Collide(Collider a, Collider b, float margin, Span<ContactPoint> buf)
    {
        // The cases handled directly fix an order: capsule before box before terrain. A pair of
        // two terrains falls to the default and gives no contacts.
        switch (a.kind, b.kind)
        {
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                return CapsuleCapsule(a.wA, a.wB, a.wRadius, b.wA, b.wB, b.wRadius, margin, buf);
            case (ShapeKind.Capsule, ShapeKind.Box):
                return CapsuleBox(a.wA, a.wB, a.wRadius, b, margin, buf);
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(a, b, margin, buf);
            case (ShapeKind.Capsule, ShapeKind.Terrain):
                return CapsuleTerrain(a.wA, a.wB, a.wRadius, b as TerrainCollider, margin, buf);
            case (ShapeKind.Box, ShapeKind.Terrain):
                return BoxTerrain(a, b as TerrainCollider, margin, buf);
            case (ShapeKind.Box, ShapeKind.Capsule):
            case (ShapeKind.Terrain, ShapeKind.Capsule):
            case (ShapeKind.Terrain, ShapeKind.Box):
            {
                // The reversed pairs run once with the arguments swapped, which lands in a direct
                // case. The normals then point toward b, so they are flipped to keep the rule that
                // they point toward a; point and depth do not depend on the order.
                int n = Collide(b, a, margin, buf);
                for (int i = 0; i < n; i++) buf[i].Normal = -buf[i].Normal;
                return n;
            }
            default:
                return 0;
        }
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        var p = MathF.Abs(v.X) < 0.9f ? Vector3.Cross(v, Vectors.Right) : Vector3.Cross(v, Vectors.Up);
        return Vectors.SafeNormalize(p);
    }

    public static int CapsuleCapsule(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb, float margin, Span<ContactPoint> buf)
    {
        ClosestSegmentSegment(a0, a1, b0, b1, out var pa, out var pb);
        int n = SpherePair(pa, ra, pb, rb, margin, buf, 0);
        // Two capsules lying side by side need a second point to rest without rocking.
        var da = a1 - a0; var db = b1 - b0;
        // Both axes must be longer than a millimetre, since a sphere has no direction to compare
        // and normalizing its zero axis would fail.
        if (n == 1 && da.LengthSquared() > 1e-6f && db.LengthSquared() > 1e-6f)
        {
            var ua = Vector3.Normalize(da); var ub = Vector3.Normalize(db);
            // The absolute value accepts opposite directions too; 0.98 allows about 11 degrees
            // between the axes.
            if (MathF.Abs(Vector3.Dot(ua, ub)) > 0.98f)
            {
                // The end of a farther from the first contact gives the widest support.
                var other = Vector3.DistanceSquared(pa, a0) > Vector3.DistanceSquared(pa, a1) ? a0 : a1;
                var q = ClosestOnSegment(b0, b1, other);
                // The point is skipped if it falls within a tenth of rb of the first one, where it
                // would only repeat that contact. SpherePair still adds nothing if this end is out
                // of reach.
                if (Vector3.DistanceSquared(q, pb) > 0.01f * rb * rb) n += SpherePair(other, ra, q, rb, margin, buf, n);
            }
        }
        return n;
    }

    private static int SpherePair(Vector3 pa, float ra, Vector3 pb, float rb, float margin, Span<ContactPoint> buf, int at)
    {
        var d = pa - pb;
        float dist2 = d.LengthSquared();
        float reach = ra + rb + margin;
        if (dist2 > reach * reach) return 0;
        float dist = MathF.Sqrt(dist2);
        // Coincident centres give no direction, so up is chosen rather than dividing by zero.
        var n = dist > 1e-6f ? d / dist : Vectors.Up;
        // The point is the middle of the overlap. For radii of 1 and centres 1.5 apart the depth
        // is 0.5 and the point lies 0.75 from pb, halfway between the surfaces at 0.5 and 1.
        buf[at] = new ContactPoint { Normal = n, Depth = ra + rb - dist, Point = pb + n * (rb - (ra + rb - dist) * 0.5f) };
        return 1;
    }

    public static int CapsuleBox(Vector3 a, Vector3 b, float r, Collider box, float margin, Span<ContactPoint> buf)
    {
        int n = SphereBox(a, r, box, margin, buf, 0);
        // For a capsule of no length the other end would only repeat the same contact.
        if (Vector3.DistanceSquared(a, b) < 1e-10f) return n;
        n += SphereBox(b, r, box, margin, buf, n);
        // The point of the segment nearest the box, by alternating projections (both sets are convex).
        var inv = Quaternion.Conjugate(box.wRotation);
        var la = Vector3.Transform(a - box.wCenter, inv);
        var lb = Vector3.Transform(b - box.wCenter, inv);
        // The search starts at the segment's point nearest the box centre. If that is inside the
        // box, clamping leaves it alone and the loop ends in its first round; otherwise six rounds
        // bound the cost.
        var s = ClosestOnSegment(la, lb, Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            var q = Vector3.Clamp(s, -box.wHalf, box.wHalf);
            var s2 = ClosestOnSegment(la, lb, q);
            if (Vector3.DistanceSquared(s2, s) < 1e-12f) break;
            s = s2;
        }
        float tol = 0.01f * r * r + 1e-8f;
        // A third contact is added only when the nearest point is over a tenth of the radius from
        // both ends, which already have theirs. It catches a capsule lying across an edge with
        // both ends clear of the box.
        if (Vector3.DistanceSquared(s, la) > tol && Vector3.DistanceSquared(s, lb) > tol)
            n += SphereBox(box.wCenter + Vector3.Transform(s, box.wRotation), r, box, margin, buf, n);
        return n;
    }

    public static int SphereBox(Vector3 p, float r, Collider box, float margin, Span<ContactPoint> buf, int at)
    {
        var inv = Quaternion.Conjugate(box.wRotation);
        var q = Vector3.Transform(p - box.wCenter, inv);
        var h = box.wHalf;
        var clamped = Vector3.Clamp(q, -h, h);
        Vector3 ln;
        float depth;
        Vector3 lpoint;
        // Equality means clamping changed nothing, so the centre is inside or on a face and there
        // is no offset to take a normal from.
        if (clamped == q)
        {
            // Centre inside the box: leave through the nearest face.
            float dx = h.X - MathF.Abs(q.X), dy = h.Y - MathF.Abs(q.Y), dz = h.Z - MathF.Abs(q.Z);
            // The depth is the way to push the whole sphere out, not just its centre: with h.X =
            // 1, q.X = 0.8 and r = 0.5, dx is 0.2 and the depth 0.7, which takes the centre to
            // 1.5. Ties go to X, then Y.
            if (dx <= dy && dx <= dz) { ln = new Vector3(q.X >= 0f ? 1f : -1f, 0f, 0f); depth = r + dx; lpoint = new Vector3(ln.X * h.X, q.Y, q.Z); }
            else if (dy <= dz) { ln = new Vector3(0f, q.Y >= 0f ? 1f : -1f, 0f); depth = r + dy; lpoint = new Vector3(q.X, ln.Y * h.Y, q.Z); }
            else { ln = new Vector3(0f, 0f, q.Z >= 0f ? 1f : -1f); depth = r + dz; lpoint = new Vector3(q.X, q.Y, ln.Z * h.Z); }
        }
        else
        {
            var d = q - clamped;
            float dist2 = d.LengthSquared();
            float reach = r + margin;
            if (dist2 > reach * reach) return 0;
            float dist = MathF.Sqrt(dist2);
            // d is not zero here, because the branch above took that case.
            ln = d / dist;
            depth = r - dist;
            lpoint = clamped;
        }
        buf[at] = new ContactPoint
        {
            Normal = Vector3.Transform(ln, box.wRotation),
            Depth = depth,
            Point = box.wCenter + Vector3.Transform(lpoint, box.wRotation),
        };
        return 1;
    }

    public static int CapsuleTerrain(Vector3 a, Vector3 b, float r, TerrainCollider? terrain, float margin, Span<ContactPoint> buf)
    {
        // Collide passes the result of a cast, which is null for a collider of another class; that
        // and a missing field both give no contacts.
        if (terrain?.wField == null) return 0;
        int n = SphereTerrain(a, r, terrain, margin, buf, 0);
        if (Vector3.DistanceSquared(a, b) < 1e-10f) return n;
        n += SphereTerrain(b, r, terrain, margin, buf, n);
        // A long capsule over uneven ground also rests on its middle.
        var cell = terrain.wField.CellSize;
        // Within one cell the two ends are enough; a longer capsule can span a rise that neither
        // end touches.
        if (Vector3.Distance(a, b) > MathF.Min(cell.X, cell.Y)) n += SphereTerrain((a + b) * 0.5f, r, terrain, margin, buf, n);
        return n;
    }

    private static int SphereTerrain(Vector3 p, float r, TerrainCollider t, float margin, Span<ContactPoint> buf, int at)
    {
        if (!t.Sample(p.X, p.Z, out float h, out var nrm)) return 0;
        // The vertical gap times the normal's Y is the distance to the tangent plane at that spot:
        // 1 metre above a 45 degree slope is about 0.71 from it. Below the ground it is negative,
        // so the depth grows past r.
        float dist = (p.Y - h) * nrm.Y;
        if (dist > r + margin) return 0;
        buf[at] = new ContactPoint { Normal = nrm, Depth = r - dist, Point = p - nrm * dist };
        return 1;
    }

    public static int BoxTerrain(Collider box, TerrainCollider? t, float margin, Span<ContactPoint> buf)
    {
        if (t?.wField == null) return 0;
        int n = 0;
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(box, corners);
        for (int i = 0; i < 8 && n < MaxContacts; i++)
        {
            var p = corners[i];
            if (!t.Sample(p.X, p.Z, out float h, out var nrm)) continue;
            // Each corner is treated like a sphere of radius zero, so its depth is simply the
            // negated distance to the tangent plane.
            float dist = (p.Y - h) * nrm.Y;
            if (dist > margin) continue;
            buf[n++] = new ContactPoint { Normal = nrm, Depth = -dist, Point = p };
        }
        return n;
    }

    private static void Corners(Collider box, Span<Vector3> c)
    {
        var ax = Vector3.Transform(Vectors.Right, box.wRotation) * box.wHalf.X;
        var ay = Vector3.Transform(Vectors.Up, box.wRotation) * box.wHalf.Y;
        var az = Vector3.Transform(Vectors.Forward, box.wRotation) * box.wHalf.Z;
        var o = box.wCenter;
        // The three bits of i choose the sign along each axis: i = 5 is +ax, -ay, +az. BoxBox and
        // BoxTerrain count on all eight combinations being filled.
        for (int i = 0; i < 8; i++)
            c[i] = o + ((i & 1) != 0 ? ax : -ax) + ((i & 2) != 0 ? ay : -ay) + ((i & 4) != 0 ? az : -az);
    }

    /// <summary>
    /// Box against box: the separating-axis test over both boxes' face axes picks the normal; the contacts are the
    /// corners of each box that lie inside the other. Crossed edges with no corner inside give one contact between
    /// the centres.
    /// </summary>
    public static int BoxBox(Collider a, Collider b, float margin, Span<ContactPoint> buf)
    {
        Span<Vector3> axes = stackalloc Vector3[6];
        axes[0] = Vector3.Transform(Vectors.Right, a.wRotation);
        axes[1] = Vector3.Transform(Vectors.Up, a.wRotation);
        axes[2] = Vector3.Transform(Vectors.Forward, a.wRotation);
        axes[3] = Vector3.Transform(Vectors.Right, b.wRotation);
        axes[4] = Vector3.Transform(Vectors.Up, b.wRotation);
        axes[5] = Vector3.Transform(Vectors.Forward, b.wRotation);
        var d = a.wCenter - b.wCenter;
        float best = float.PositiveInfinity;
        Vector3 n = Vectors.Up;
        for (int i = 0; i < 6; i++)
        {
            var ax = axes[i];
            // Half the width of the box's shadow on this axis, the sum of what its three half
            // sizes contribute.
            float ra = a.wHalf.X * MathF.Abs(Vector3.Dot(axes[0], ax)) + a.wHalf.Y * MathF.Abs(Vector3.Dot(axes[1], ax)) + a.wHalf.Z * MathF.Abs(Vector3.Dot(axes[2], ax));
            float rb = b.wHalf.X * MathF.Abs(Vector3.Dot(axes[3], ax)) + b.wHalf.Y * MathF.Abs(Vector3.Dot(axes[4], ax)) + b.wHalf.Z * MathF.Abs(Vector3.Dot(axes[5], ax));
            float dist = Vector3.Dot(d, ax);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap wider than the margin proves the boxes apart, so the remaining
            // axes need no test.
            if (overlap < -margin) return 0;
            // Prefer b's faces a little on ties so that a box resting on another takes the floor's normal.
            float score = i >= 3 ? overlap * 0.999f : overlap;
            if (score < best)
            {
                best = score;
                // d runs from b to a, so flipping the axis by its sign makes the normal point
                // toward a.
                n = dist >= 0f ? ax : -ax;
            }
        }
        Span<Vector3> ca = stackalloc Vector3[8];
        Span<Vector3> cb = stackalloc Vector3[8];
        Corners(a, ca);
        Corners(b, cb);
        // The face levels along n that depths are measured from: the far side of b toward a, and
        // the side of a that faces b. The slices pick each box's own three axes.
        float extentB = Vector3.Dot(b.wCenter, n) + Extent(b, axes[3..6], n);
        float extentA = Vector3.Dot(a.wCenter, n) - Extent(a, axes[..3], n);
        int count = 0;
        // Corners may lie outside the other box by the margin, so that near misses are kept, plus
        // a millimetre for rounding on flush faces.
        float tol = margin + 1e-3f;
        for (int i = 0; i < 8 && count < MaxContacts; i++)
        {
            // How far a's corner lies below b's face. With half sizes of 1 and a centred 1.8 above
            // b, a's lower corners are at 0.8 and b's face at 1, so the depth is 0.2.
            float depth = extentB - Vector3.Dot(ca[i], n);
            if (depth > -margin && Inside(b, ca[i], tol)) buf[count++] = new ContactPoint { Point = ca[i], Normal = n, Depth = depth };
        }
        // The corners of b fill what room is left. They matter when a is the larger box and none
        // of its own corners lie over b.
        for (int i = 0; i < 8 && count < MaxContacts; i++)
        {
            float depth = Vector3.Dot(cb[i], n) - extentA;
            if (depth > -margin && Inside(a, cb[i], tol)) buf[count++] = new ContactPoint { Point = cb[i], Normal = n, Depth = depth };
        }
        // This applies only to a real overlap: a near miss without a matching corner gives no
        // contact.
        if (count == 0 && best > 0f)
            buf[count++] = new ContactPoint { Point = (a.wCenter + b.wCenter) * 0.5f, Normal = n, Depth = best };
        return count;
    }

    /// <summary>
    /// The axes must be the box's unit axes in X, Y, Z order, as each is paired with the half size
    /// of the same name.
    /// </summary>
    private static float Extent(Collider c, ReadOnlySpan<Vector3> axes, Vector3 n) =>
        c.wHalf.X * MathF.Abs(Vector3.Dot(axes[0], n)) + c.wHalf.Y * MathF.Abs(Vector3.Dot(axes[1], n)) + c.wHalf.Z * MathF.Abs(Vector3.Dot(axes[2], n));

    private static bool Inside(Collider box, Vector3 p, float tol)
    {
        // In the box's frame the test is a comparison per axis; tol widens all six faces equally.
        var q = Vector3.Transform(p - box.wCenter, Quaternion.Conjugate(box.wRotation));
        return MathF.Abs(q.X) <= box.wHalf.X + tol && MathF.Abs(q.Y) <= box.wHalf.Y + tol && MathF.Abs(q.Z) <= box.wHalf.Z + tol;
    }
}
