// The narrow phase of a step: contact points between the candidate pairs (Narrow), each turned into a solver
// contact with its effective masses, bias and warm-start impulses, and a report noted for each pair that begins to touch.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    private struct Contact
    {
        public int A, B;
        public Vector3 RA, RB, N, T1, T2, Point;
        // rA × dir and the inverse inertia applied to it, per direction: the solver's inner loop then needs no matrices.
        public Vector3 RaN, RbN, RaT1, RbT1, RaT2, RbT2, IaN, IbN, IaT1, IbT1, IaT2, IbT2;
        public float Depth, NMass, T1Mass, T2Mass, Jn, Jt1, Jt2, Friction, Bounce, Target, Roll;
        public long Key;
        public int Feature, Level;
    }

    private const float Slop = 0.005f;
    private const float Baumgarte = 0.2f;
    private const float MaxCorrection = 3f;

    private Contact[] contacts = new Contact[64];
    private int contactCount;
    // Impulses of last step's contacts by pair and point, to start this step's solve from (warm starting).
    private ImpulseCache warm = new(), prevWarm = new();
    private readonly ContactPoint[] cbuf = new ContactPoint[Narrow.MaxContacts * 2];

    // The narrow phase: the contact points of each candidate pair, prepared for the solver; a sleeping body that a
    // moving one touches wakes up.
    private void FindContacts(float dt)
    {
        (prevWarm, warm) = (warm, prevWarm);
        contactCount = 0;
        for (int p = 0; p < candidatePairCount; p++)
        {
            ref var pair = ref candidatePairs[p];
            var ob = pair.B.body;
            int before = contactCount;
            AddContacts(pair.A, pair.B, pair.IA, pair.IB, dt);
            if (ob != null && ob.IsDynamic && !active[ob.index] && contactCount > before) ob.WakeUp();
        }
        Array.Clear(candidatePairs, 0, candidatePairCount);
        candidatePairCount = 0;
    }

    private void AddContacts(Collider sa, Collider so, int ia, int ib, float dt)
    {
        int k = Narrow.Collide(sa, so, Margin, cbuf);
        if (k == 0) return;
        float friction = MathF.Sqrt(sa.Friction * so.Friction);
        float bounce = MathF.Max(sa.Bounciness, so.Bounciness);
        float roll = (sa.RollingFriction + so.RollingFriction) * 0.5f;
        int deepest = -1;
        long pairKey = Key(sa, so);
        for (int i = 0; i < k; i++)
        {
            ref var cp = ref cbuf[i];
            if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
            ref var c = ref contacts[contactCount++];
            // Every other field is written here or by PrepareContact.
            c.Jn = c.Jt1 = c.Jt2 = 0f;
            c.A = ia;
            c.B = ib;
            c.N = cp.Normal;
            c.Point = cp.Point;
            c.Depth = cp.Depth;
            c.Friction = friction;
            c.Bounce = bounce;
            c.Roll = roll;
            c.Key = pairKey;
            c.Feature = i;
            PrepareContact(ref c, dt);
            if (cp.Depth >= 0f && (deepest < 0 || cp.Depth > cbuf[deepest].Depth)) deepest = i;
        }
        if (deepest < 0) return;
        long key = pairKey;
        if (!pairs.Add(key)) return;
        pairList.Add((key, sa, so));
        if (!prevPairs.Contains(key))
        {
            ref var cp = ref cbuf[deepest];
            ref var A = ref sb[ia];
            ref var B = ref sb[ib];
            var vrel = A.V + Vector3.Cross(A.W, cp.Point - A.Com) - B.V - Vector3.Cross(B.W, cp.Point - B.Com);
            events.Add(new PairEvent { A = sa, B = so, Point = cp.Point, Normal = cp.Normal, RelVel = vrel });
        }
    }

    private void PrepareContact(ref Contact c, float dt)
    {
        ref var A = ref sb[c.A];
        ref var B = ref sb[c.B];
        c.RA = c.Point - A.Com;
        c.RB = c.Point - B.Com;
        var n = c.N;
        var vrel = A.V + Vector3.Cross(A.W, c.RA) - B.V - Vector3.Cross(B.W, c.RB);
        float vn = Vector3.Dot(vrel, n);
        var vt = vrel - vn * n;
        c.T1 = vt.LengthSquared() > 1e-8f ? Vector3.Normalize(vt) : AnyPerp(n);
        c.T2 = Vector3.Cross(n, c.T1);
        float ms = A.InvMass + B.InvMass;
        if (c.B == 0)
        {
            c.NMass = DirectionOnWorld(ref A, c.RA, c.RB, n, ms, out c.RaN, out c.RbN, out c.IaN, out c.IbN);
            c.T1Mass = DirectionOnWorld(ref A, c.RA, c.RB, c.T1, ms, out c.RaT1, out c.RbT1, out c.IaT1, out c.IbT1);
            c.T2Mass = DirectionOnWorld(ref A, c.RA, c.RB, c.T2, ms, out c.RaT2, out c.RbT2, out c.IaT2, out c.IbT2);
        }
        else
        {
            c.NMass = Direction(ref A, ref B, c.RA, c.RB, n, ms, out c.RaN, out c.RbN, out c.IaN, out c.IbN);
            c.T1Mass = Direction(ref A, ref B, c.RA, c.RB, c.T1, ms, out c.RaT1, out c.RbT1, out c.IaT1, out c.IbT1);
            c.T2Mass = Direction(ref A, ref B, c.RA, c.RB, c.T2, ms, out c.RaT2, out c.RbT2, out c.IaT2, out c.IbT2);
        }
        // Rolling resistance acts against the relative turning, with the lever of the body's centre above the contact.
        c.Roll *= MathF.Max(c.A > 0 ? c.RA.Length() : 0f, c.B > 0 ? c.RB.Length() : 0f);
        if (c.Depth < 0f) c.Target = c.Depth / dt;
        else
        {
            float push = MathF.Min(Baumgarte / dt * MathF.Max(0f, c.Depth - Slop), MaxCorrection);
            float bounce = vn < -1f ? -c.Bounce * vn : 0f;
            c.Target = MathF.Max(push, bounce);
        }
        if (prevWarm.TryGet(c.Key, c.Feature, out float wJn, out var wJt))
        {
            c.Jn = wJn;
            float maxF = c.Friction * c.Jn;
            c.Jt1 = MathX.Clamp(Vector3.Dot(wJt, c.T1), -maxF, maxF);
            c.Jt2 = MathX.Clamp(Vector3.Dot(wJt, c.T2), -maxF, maxF);
            Push(ref A, ref B, ref c, c.Jn, c.Jt1, c.Jt2);
        }
    }

    private static float Direction(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 d, float massSum,
        out Vector3 raD, out Vector3 rbD, out Vector3 iaD, out Vector3 ibD)
    {
        raD = Vector3.Cross(ra, d);
        rbD = Vector3.Cross(rb, d);
        iaD = a.InvI.Mul(raD);
        ibD = b.InvI.Mul(rbD);
        float k = massSum + Vector3.Dot(raD, iaD) + Vector3.Dot(rbD, ibD);
        return k > 1e-12f ? 1f / k : 0f;
    }

    // Direction against the static world (solver body 0, no inverse inertia): its turning terms are zero, and adding
    // them (a signed zero) would not change the sum.
    private static float DirectionOnWorld(ref SolverBody a, Vector3 ra, Vector3 rb, Vector3 d, float massSum,
        out Vector3 raD, out Vector3 rbD, out Vector3 iaD, out Vector3 ibD)
    {
        raD = Vector3.Cross(ra, d);
        rbD = Vector3.Cross(rb, d);
        iaD = a.InvI.Mul(raD);
        ibD = Vector3.Zero;
        float k = massSum + Vector3.Dot(raD, iaD);
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static Vector3 AnyPerp(Vector3 n)
    {
        var p = MathF.Abs(n.X) < 0.9f ? Vector3.Cross(n, Vectors.Right) : Vector3.Cross(n, Vectors.Up);
        return Vector3.Normalize(p);
    }
}
