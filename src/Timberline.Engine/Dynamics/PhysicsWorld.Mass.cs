// Mass, centre of mass and inertia of a body from its colliders' shapes, recomputed when its set of shapes changes.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Works in the body's own frame: a first pass finds the volume-weighted centre, a second sums
    /// inertia about it. Triggers add nothing to either.
    /// </summary>
    internal void ComputeMass(RigidBody b)
    {
        Rebuild();
        b.massDirty = false;
        var t = b.Transform;
        var pos = t.Position;
        var q = t.Rotation;
        var inv = Quaternion.Conjugate(q);
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in b.shapes)
        {
            if (c.IsTrigger) continue;
            c.UpdateWorldShape();
            float vol = c.Volume();
            total += vol;
            sum += Vector3.Transform(c.wCenter - pos, inv) * vol;
        }
        float m = b.Mass;
        // Stands in when no solid shape has volume; the centre of mass then falls on the body's
        // position.
        var inertia = new Vector3(0.1f * m);
        if (total > 1e-12f)
        {
            b.localCom = sum / total;
            inertia = Vector3.Zero;
            foreach (var c in b.shapes)
            {
                if (c.IsTrigger) continue;
                float vol = c.Volume();
                if (vol <= 0f) continue;
                // Mass is shared by volume, as if density were uniform: volumes 1 and 3 in a body
                // of mass 8 get 2 and 6.
                float mi = m * vol / total;
                var lc = Vector3.Transform(c.wCenter - pos, inv);
                if (c.kind == ShapeKind.Box)
                {
                    var s = c.wHalf * 2f;
                    // Solid box formula with full side lengths: mass 12 and sides 1, 2, 3 give 13,
                    // 10, 5.
                    var ik = new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (mi / 12f);
                    var rel = inv * c.wRotation;
                    var ex = Vector3.Transform(Vectors.Right, rel);
                    var ey = Vector3.Transform(Vectors.Up, rel);
                    var ez = Vector3.Transform(Vectors.Forward, rel);
                    // The vector products are per component, so this keeps just the diagonal of
                    // the rotated inertia.
                    inertia += ik.X * ex * ex + ik.Y * ey * ey + ik.Z * ez * ez;
                }
                else
                {
                    float r = c.wRadius;
                    var axis = Vector3.Transform(c.wB - c.wA, inv);
                    float len = axis.Length();
                    float h = len + 2f * r;
                    // Coinciding end points mean a sphere; otherwise the shape counts as a solid
                    // cylinder of full height h, caps included.
                    float ia = len < 1e-6f ? 0.4f * mi * r * r : 0.5f * mi * r * r;
                    float it = len < 1e-6f ? ia : mi * (3f * r * r + h * h) / 12f;
                    var u = len < 1e-6f ? Vectors.Up : axis / len;
                    // Gives ia along the shape's axis u and it across it.
                    inertia += new Vector3(it) + (ia - it) * u * u;
                }
                var d = lc - b.localCom;
                // Parallel axis theorem, diagonal only: an offset of (2, 0, 0) adds 0, 4 and 4
                // times the shape's mass.
                inertia += mi * (new Vector3(d.LengthSquared()) - d * d);
            }
        }
        else b.localCom = Vector3.Zero;
        inertia = Vector3.Max(inertia, new Vector3(1e-9f));
        // A zero inverse mass or inertia makes impulses leave that motion unchanged, which is how
        // kinematic and rotation-frozen bodies resist the solver.
        b.invMass = b.IsKinematic ? 0f : 1f / m;
        b.invInertiaLocal = b.IsKinematic || b.FreezeRotation ? Vector3.Zero : Vector3.One / inertia;
        b.rot = q;
        b.com = pos + Vector3.Transform(b.localCom, q);
    }
}
