// The contact solver's fast path: contacts in the same wave (no two share a moving body, see OrderForSolving) are
// packed four to a batch, one contact per vector lane, and solved together. Each lane does exactly the arithmetic of
// SolveContact, in the same order, so the impulses and velocities come out the same bit for bit; only the work of
// four independent contacts is done at once.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Timberline.Engine;

public sealed partial class PhysicsWorld
{
    private struct Lanes3
    {
        public Vector128<float> X, Y, Z;
    }

    private struct ContactBatch
    {
        // Solver bodies of each lane, and the contact each lane came from (-1: an empty lane on the static body).
        public int A0, A1, A2, A3, B0, B1, B2, B3;
        public int C0, C1, C2, C3;
        public Lanes3 N, T1, T2, RaN, RbN, RaT1, RbT1, RaT2, RbT2, IaN, IbN, IaT1, IbT1, IaT2, IbT2;
        public Vector128<float> NMass, T1Mass, T2Mass, Jn, Jt1, Jt2, Friction, Target, InvMassA, InvMassB, InvMassSum;
    }

    private ContactBatch[] batches = new ContactBatch[16];
    private int batchCount;

    private static bool BatchedSolve => Vector128.IsHardwareAccelerated;

    // Packs the ordered contacts into batches of four from the same wave; a wave's last batch may have empty lanes.
    private void BuildBatches()
    {
        batchCount = 0;
        var cs = contacts;
        var order = solveOrder;
        int count = contactCount;
        int i = 0;
        Span<int> lane = stackalloc int[4];
        while (i < count)
        {
            int level = cs[order[i]].Level;
            int k = 0;
            while (k < 4 && i < count && cs[order[i]].Level == level) lane[k++] = order[i++];
            for (int e = k; e < 4; e++) lane[e] = -1;
            if (batchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
            ref var b = ref batches[batchCount++];
            b.C0 = lane[0]; b.C1 = lane[1]; b.C2 = lane[2]; b.C3 = lane[3];
            ref var c0 = ref Lane(cs, lane[0]);
            ref var c1 = ref Lane(cs, lane[1]);
            ref var c2 = ref Lane(cs, lane[2]);
            ref var c3 = ref Lane(cs, lane[3]);
            b.A0 = c0.A; b.A1 = c1.A; b.A2 = c2.A; b.A3 = c3.A;
            b.B0 = c0.B; b.B1 = c1.B; b.B2 = c2.B; b.B3 = c3.B;
            b.N = Pack(c0.N, c1.N, c2.N, c3.N);
            b.T1 = Pack(c0.T1, c1.T1, c2.T1, c3.T1);
            b.T2 = Pack(c0.T2, c1.T2, c2.T2, c3.T2);
            b.RaN = Pack(c0.RaN, c1.RaN, c2.RaN, c3.RaN);
            b.RbN = Pack(c0.RbN, c1.RbN, c2.RbN, c3.RbN);
            b.RaT1 = Pack(c0.RaT1, c1.RaT1, c2.RaT1, c3.RaT1);
            b.RbT1 = Pack(c0.RbT1, c1.RbT1, c2.RbT1, c3.RbT1);
            b.RaT2 = Pack(c0.RaT2, c1.RaT2, c2.RaT2, c3.RaT2);
            b.RbT2 = Pack(c0.RbT2, c1.RbT2, c2.RbT2, c3.RbT2);
            b.IaN = Pack(c0.IaN, c1.IaN, c2.IaN, c3.IaN);
            b.IbN = Pack(c0.IbN, c1.IbN, c2.IbN, c3.IbN);
            b.IaT1 = Pack(c0.IaT1, c1.IaT1, c2.IaT1, c3.IaT1);
            b.IbT1 = Pack(c0.IbT1, c1.IbT1, c2.IbT1, c3.IbT1);
            b.IaT2 = Pack(c0.IaT2, c1.IaT2, c2.IaT2, c3.IaT2);
            b.IbT2 = Pack(c0.IbT2, c1.IbT2, c2.IbT2, c3.IbT2);
            b.NMass = Vector128.Create(c0.NMass, c1.NMass, c2.NMass, c3.NMass);
            b.T1Mass = Vector128.Create(c0.T1Mass, c1.T1Mass, c2.T1Mass, c3.T1Mass);
            b.T2Mass = Vector128.Create(c0.T2Mass, c1.T2Mass, c2.T2Mass, c3.T2Mass);
            b.Jn = Vector128.Create(c0.Jn, c1.Jn, c2.Jn, c3.Jn);
            b.Jt1 = Vector128.Create(c0.Jt1, c1.Jt1, c2.Jt1, c3.Jt1);
            b.Jt2 = Vector128.Create(c0.Jt2, c1.Jt2, c2.Jt2, c3.Jt2);
            b.Friction = Vector128.Create(c0.Friction, c1.Friction, c2.Friction, c3.Friction);
            b.Target = Vector128.Create(c0.Target, c1.Target, c2.Target, c3.Target);
            var s = sb;
            b.InvMassA = Vector128.Create(s[c0.A].InvMass, s[c1.A].InvMass, s[c2.A].InvMass, s[c3.A].InvMass);
            b.InvMassB = Vector128.Create(s[c0.B].InvMass, s[c1.B].InvMass, s[c2.B].InvMass, s[c3.B].InvMass);
            b.InvMassSum = Vector128.Create(
                s[c0.A].InvMass + s[c0.B].InvMass, s[c1.A].InvMass + s[c1.B].InvMass,
                s[c2.A].InvMass + s[c2.B].InvMass, s[c3.A].InvMass + s[c3.B].InvMass);
        }
    }

    // An empty lane reads as a contact of the static body with itself that changes nothing.
    private Contact emptyLane;

    private ref Contact Lane(Contact[] cs, int i)
    {
        if (i >= 0) return ref cs[i];
        emptyLane = default;
        return ref emptyLane;
    }

    private static Lanes3 Pack(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => new()
    {
        X = Vector128.Create(a.X, b.X, c.X, d.X),
        Y = Vector128.Create(a.Y, b.Y, c.Y, d.Y),
        Z = Vector128.Create(a.Z, b.Z, c.Z, d.Z),
    };

    // The batches' impulses back into their contacts (for warm starting, rolling resistance and sleeping).
    private void UnpackBatches()
    {
        var cs = contacts;
        for (int i = 0; i < batchCount; i++)
        {
            ref var b = ref batches[i];
            Unpack(cs, b.C0, ref b, 0);
            Unpack(cs, b.C1, ref b, 1);
            Unpack(cs, b.C2, ref b, 2);
            Unpack(cs, b.C3, ref b, 3);
        }
    }

    private static void Unpack(Contact[] cs, int c, ref ContactBatch b, int lane)
    {
        if (c < 0) return;
        cs[c].Jn = b.Jn.GetElement(lane);
        cs[c].Jt1 = b.Jt1.GetElement(lane);
        cs[c].Jt2 = b.Jt2.GetElement(lane);
    }

    private void SolveBatches()
    {
        var s = sb;
        var bs = batches;
        int n = Math.Min(batchCount, bs.Length);
        for (int i = 0; i < n; i++) SolveBatch(ref bs[i], s);
    }

    // Three dot products of lane vectors, summed like Vector3.Dot: (x·x + y·y) + z·z.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Dot(in Lanes3 a, in Lanes3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Clamp(Vector128<float> v, Vector128<float> min, Vector128<float> max)
    {
        // MathX.Clamp: v < min ? min : v > max ? max : v.
        var upper = Vector128.ConditionalSelect(Vector128.GreaterThan(v, max), max, v);
        return Vector128.ConditionalSelect(Vector128.LessThan(v, min), min, upper);
    }

    private static void SolveBatch(ref ContactBatch c, SolverBody[] s)
    {
        ref var a0 = ref s[c.A0]; ref var a1 = ref s[c.A1]; ref var a2 = ref s[c.A2]; ref var a3 = ref s[c.A3];
        ref var b0 = ref s[c.B0]; ref var b1 = ref s[c.B1]; ref var b2 = ref s[c.B2]; ref var b3 = ref s[c.B3];
        var av = Pack(a0.V, a1.V, a2.V, a3.V);
        var aw = Pack(a0.W, a1.W, a2.W, a3.W);
        var bv = Pack(b0.V, b1.V, b2.V, b3.V);
        var bw = Pack(b0.W, b1.W, b2.W, b3.W);

        // As SolveContact: friction first, bounded by the normal impulse found so far.
        var dv = new Lanes3 { X = av.X - bv.X, Y = av.Y - bv.Y, Z = av.Z - bv.Z };
        var maxF = c.Friction * c.Jn;
        var v1 = Dot(dv, c.T1) + Dot(aw, c.RaT1) - Dot(bw, c.RbT1);
        var v2 = Dot(dv, c.T2) + Dot(aw, c.RaT2) - Dot(bw, c.RbT2);
        var old1 = c.Jt1;
        var old2 = c.Jt2;
        var negMaxF = -maxF;
        c.Jt1 = Clamp(old1 - v1 * c.T1Mass, negMaxF, maxF);
        c.Jt2 = Clamp(old2 - v2 * c.T2Mass, negMaxF, maxF);
        var d1 = c.Jt1 - old1;
        var d2 = c.Jt2 - old2;
        // Normal, with the friction change already applied to the velocities it reads.
        dv.X = dv.X + (c.T1.X * d1 + c.T2.X * d2) * c.InvMassSum;
        dv.Y = dv.Y + (c.T1.Y * d1 + c.T2.Y * d2) * c.InvMassSum;
        dv.Z = dv.Z + (c.T1.Z * d1 + c.T2.Z * d2) * c.InvMassSum;
        var wa = new Lanes3
        {
            X = aw.X + c.IaT1.X * d1 + c.IaT2.X * d2,
            Y = aw.Y + c.IaT1.Y * d1 + c.IaT2.Y * d2,
            Z = aw.Z + c.IaT1.Z * d1 + c.IaT2.Z * d2,
        };
        var wb = new Lanes3
        {
            X = bw.X - c.IbT1.X * d1 - c.IbT2.X * d2,
            Y = bw.Y - c.IbT1.Y * d1 - c.IbT2.Y * d2,
            Z = bw.Z - c.IbT1.Z * d1 - c.IbT2.Z * d2,
        };
        var vn = Dot(dv, c.N) + Dot(wa, c.RaN) - Dot(wb, c.RbN);
        var old = c.Jn;
        // MathF.Max(0, x): zero for x <= 0 (either zero sign), NaN stays NaN.
        var jn = old + (c.Target - vn) * c.NMass;
        c.Jn = Vector128.ConditionalSelect(Vector128.LessThanOrEqual(jn, Vector128<float>.Zero), Vector128<float>.Zero, jn);

        // As Push, with (Jn - old, d1, d2).
        var dn = c.Jn - old;
        var px = c.N.X * dn + c.T1.X * d1 + c.T2.X * d2;
        var py = c.N.Y * dn + c.T1.Y * d1 + c.T2.Y * d2;
        var pz = c.N.Z * dn + c.T1.Z * d1 + c.T2.Z * d2;
        av.X += px * c.InvMassA; av.Y += py * c.InvMassA; av.Z += pz * c.InvMassA;
        bv.X -= px * c.InvMassB; bv.Y -= py * c.InvMassB; bv.Z -= pz * c.InvMassB;
        aw.X += c.IaN.X * dn + c.IaT1.X * d1 + c.IaT2.X * d2;
        aw.Y += c.IaN.Y * dn + c.IaT1.Y * d1 + c.IaT2.Y * d2;
        aw.Z += c.IaN.Z * dn + c.IaT1.Z * d1 + c.IaT2.Z * d2;
        bw.X -= c.IbN.X * dn + c.IbT1.X * d1 + c.IbT2.X * d2;
        bw.Y -= c.IbN.Y * dn + c.IbT1.Y * d1 + c.IbT2.Y * d2;
        bw.Z -= c.IbN.Z * dn + c.IbT1.Z * d1 + c.IbT2.Z * d2;

        // Lanes never share a moving body; a shared resting or static one gets back the value it had.
        Store(ref b3, bv, bw, 3); Store(ref b2, bv, bw, 2); Store(ref b1, bv, bw, 1); Store(ref b0, bv, bw, 0);
        Store(ref a3, av, aw, 3); Store(ref a2, av, aw, 2); Store(ref a1, av, aw, 1); Store(ref a0, av, aw, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(ref SolverBody b, in Lanes3 v, in Lanes3 w, int lane)
    {
        b.V = new Vector3(v.X.GetElement(lane), v.Y.GetElement(lane), v.Z.GetElement(lane));
        b.W = new Vector3(w.X.GetElement(lane), w.Y.GetElement(lane), w.Z.GetElement(lane));
    }
}
