// The contact solver's fast path: contacts in the same wave (no two share a moving body, see OrderForSolving) are
// packed eight to a batch, one contact per vector lane, and solved together. Each lane does exactly the arithmetic of
// SolveContact, in the same order, so the impulses and velocities come out the same bit for bit; only the work of
// eight independent contacts is done at once. The batch code is compiled optimised from the start: unoptimised vector
// code is many times slower, and the first seconds of a level should not pay for it.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    private struct Lanes3
    {
        public Vector256<float> X, Y, Z;
    }

    private struct ContactBatch
    {
        // Solver bodies of each lane, and the contact each lane came from (-1: an empty lane on the static body).
        // Each group of eight stays together in this order: Scatter walks them from the first.
        public int A0, A1, A2, A3, A4, A5, A6, A7;
        public int B0, B1, B2, B3, B4, B5, B6, B7;
        public int C0, C1, C2, C3, C4, C5, C6, C7;
        public Lanes3 N, T1, T2, RaN, RbN, RaT1, RbT1, RaT2, RbT2, IaN, IbN, IaT1, IbT1, IaT2, IbT2;
        public Vector256<float> NMass, T1Mass, T2Mass, Jn, Jt1, Jt2, Friction, Target, InvMassA, InvMassB, InvMassSum;
    }

    private ContactBatch[] batches = new ContactBatch[16];
    private int batchCount;
    private Contact emptyLane;

    /// <summary>Whether contacts are solved in batches (on by default where vectors are accelerated); off, one by one in the order found. Both give the same result.</summary>
    internal bool BatchedSolve = Vector256.IsHardwareAccelerated;

    // Packs the contacts, in solve order, into batches of eight from the same wave; a wave's last batch may have
    // empty lanes.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildBatches()
    {
        batchCount = 0;
        var cs = contacts;
        var order = solveOrder;
        var s = sb;
        int count = contactCount;
        int i = 0;
        Span<int> lane = stackalloc int[8];
        while (i < count)
        {
            int level = cs[order[i]].Level;
            int k = 0;
            while (k < 8 && i < count && cs[order[i]].Level == level) lane[k++] = order[i++];
            for (int e = k; e < 8; e++) lane[e] = -1;
            if (batchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
            ref var b = ref batches[batchCount++];
            ref var c0 = ref Lane(cs, lane[0]);
            ref var c1 = ref Lane(cs, lane[1]);
            ref var c2 = ref Lane(cs, lane[2]);
            ref var c3 = ref Lane(cs, lane[3]);
            ref var c4 = ref Lane(cs, lane[4]);
            ref var c5 = ref Lane(cs, lane[5]);
            ref var c6 = ref Lane(cs, lane[6]);
            ref var c7 = ref Lane(cs, lane[7]);
            b.C0 = lane[0]; b.C1 = lane[1]; b.C2 = lane[2]; b.C3 = lane[3]; b.C4 = lane[4]; b.C5 = lane[5]; b.C6 = lane[6]; b.C7 = lane[7];
            b.A0 = c0.A; b.A1 = c1.A; b.A2 = c2.A; b.A3 = c3.A; b.A4 = c4.A; b.A5 = c5.A; b.A6 = c6.A; b.A7 = c7.A;
            b.B0 = c0.B; b.B1 = c1.B; b.B2 = c2.B; b.B3 = c3.B; b.B4 = c4.B; b.B5 = c5.B; b.B6 = c6.B; b.B7 = c7.B;
            b.N = Pack(c0.N, c1.N, c2.N, c3.N, c4.N, c5.N, c6.N, c7.N);
            b.T1 = Pack(c0.T1, c1.T1, c2.T1, c3.T1, c4.T1, c5.T1, c6.T1, c7.T1);
            b.T2 = Pack(c0.T2, c1.T2, c2.T2, c3.T2, c4.T2, c5.T2, c6.T2, c7.T2);
            b.RaN = Pack(c0.RaN, c1.RaN, c2.RaN, c3.RaN, c4.RaN, c5.RaN, c6.RaN, c7.RaN);
            b.RbN = Pack(c0.RbN, c1.RbN, c2.RbN, c3.RbN, c4.RbN, c5.RbN, c6.RbN, c7.RbN);
            b.RaT1 = Pack(c0.RaT1, c1.RaT1, c2.RaT1, c3.RaT1, c4.RaT1, c5.RaT1, c6.RaT1, c7.RaT1);
            b.RbT1 = Pack(c0.RbT1, c1.RbT1, c2.RbT1, c3.RbT1, c4.RbT1, c5.RbT1, c6.RbT1, c7.RbT1);
            b.RaT2 = Pack(c0.RaT2, c1.RaT2, c2.RaT2, c3.RaT2, c4.RaT2, c5.RaT2, c6.RaT2, c7.RaT2);
            b.RbT2 = Pack(c0.RbT2, c1.RbT2, c2.RbT2, c3.RbT2, c4.RbT2, c5.RbT2, c6.RbT2, c7.RbT2);
            b.IaN = Pack(c0.IaN, c1.IaN, c2.IaN, c3.IaN, c4.IaN, c5.IaN, c6.IaN, c7.IaN);
            b.IbN = Pack(c0.IbN, c1.IbN, c2.IbN, c3.IbN, c4.IbN, c5.IbN, c6.IbN, c7.IbN);
            b.IaT1 = Pack(c0.IaT1, c1.IaT1, c2.IaT1, c3.IaT1, c4.IaT1, c5.IaT1, c6.IaT1, c7.IaT1);
            b.IbT1 = Pack(c0.IbT1, c1.IbT1, c2.IbT1, c3.IbT1, c4.IbT1, c5.IbT1, c6.IbT1, c7.IbT1);
            b.IaT2 = Pack(c0.IaT2, c1.IaT2, c2.IaT2, c3.IaT2, c4.IaT2, c5.IaT2, c6.IaT2, c7.IaT2);
            b.IbT2 = Pack(c0.IbT2, c1.IbT2, c2.IbT2, c3.IbT2, c4.IbT2, c5.IbT2, c6.IbT2, c7.IbT2);
            b.NMass = Vector256.Create(c0.NMass, c1.NMass, c2.NMass, c3.NMass, c4.NMass, c5.NMass, c6.NMass, c7.NMass);
            b.T1Mass = Vector256.Create(c0.T1Mass, c1.T1Mass, c2.T1Mass, c3.T1Mass, c4.T1Mass, c5.T1Mass, c6.T1Mass, c7.T1Mass);
            b.T2Mass = Vector256.Create(c0.T2Mass, c1.T2Mass, c2.T2Mass, c3.T2Mass, c4.T2Mass, c5.T2Mass, c6.T2Mass, c7.T2Mass);
            b.Jn = Vector256.Create(c0.Jn, c1.Jn, c2.Jn, c3.Jn, c4.Jn, c5.Jn, c6.Jn, c7.Jn);
            b.Jt1 = Vector256.Create(c0.Jt1, c1.Jt1, c2.Jt1, c3.Jt1, c4.Jt1, c5.Jt1, c6.Jt1, c7.Jt1);
            b.Jt2 = Vector256.Create(c0.Jt2, c1.Jt2, c2.Jt2, c3.Jt2, c4.Jt2, c5.Jt2, c6.Jt2, c7.Jt2);
            b.Friction = Vector256.Create(c0.Friction, c1.Friction, c2.Friction, c3.Friction, c4.Friction, c5.Friction, c6.Friction, c7.Friction);
            b.Target = Vector256.Create(c0.Target, c1.Target, c2.Target, c3.Target, c4.Target, c5.Target, c6.Target, c7.Target);
            b.InvMassA = Vector256.Create(s[c0.A].InvMass, s[c1.A].InvMass, s[c2.A].InvMass, s[c3.A].InvMass, s[c4.A].InvMass, s[c5.A].InvMass, s[c6.A].InvMass, s[c7.A].InvMass);
            b.InvMassB = Vector256.Create(s[c0.B].InvMass, s[c1.B].InvMass, s[c2.B].InvMass, s[c3.B].InvMass, s[c4.B].InvMass, s[c5.B].InvMass, s[c6.B].InvMass, s[c7.B].InvMass);
            b.InvMassSum = Vector256.Create(s[c0.A].InvMass + s[c0.B].InvMass, s[c1.A].InvMass + s[c1.B].InvMass, s[c2.A].InvMass + s[c2.B].InvMass, s[c3.A].InvMass + s[c3.B].InvMass, s[c4.A].InvMass + s[c4.B].InvMass, s[c5.A].InvMass + s[c5.B].InvMass, s[c6.A].InvMass + s[c6.B].InvMass, s[c7.A].InvMass + s[c7.B].InvMass);
        }
    }

    // An empty lane reads as a contact of the static body with itself that changes nothing.
    private ref Contact Lane(Contact[] cs, int i)
    {
        if (i >= 0) return ref cs[i];
        emptyLane = default;
        return ref emptyLane;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Lanes3 Pack(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, Vector3 v4, Vector3 v5, Vector3 v6, Vector3 v7) => new()
    {
        X = Vector256.Create(v0.X, v1.X, v2.X, v3.X, v4.X, v5.X, v6.X, v7.X),
        Y = Vector256.Create(v0.Y, v1.Y, v2.Y, v3.Y, v4.Y, v5.Y, v6.Y, v7.Y),
        Z = Vector256.Create(v0.Z, v1.Z, v2.Z, v3.Z, v4.Z, v5.Z, v6.Z, v7.Z),
    };

    // The batches' impulses back into their contacts (for warm starting, rolling resistance and sleeping).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            Unpack(cs, b.C4, ref b, 4);
            Unpack(cs, b.C5, ref b, 5);
            Unpack(cs, b.C6, ref b, 6);
            Unpack(cs, b.C7, ref b, 7);
        }
    }

    private static void Unpack(Contact[] cs, int c, ref ContactBatch b, int lane)
    {
        if (c < 0) return;
        cs[c].Jn = b.Jn.GetElement(lane);
        cs[c].Jt1 = b.Jt1.GetElement(lane);
        cs[c].Jt2 = b.Jt2.GetElement(lane);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveBatches()
    {
        var s = sb;
        var bs = batches;
        int n = Math.Min(batchCount, bs.Length);
        for (int i = 0; i < n; i++) SolveBatch(ref bs[i], s);
    }

    // Three dot products of lane vectors, summed like Vector3.Dot: (x·x + y·y) + z·z.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Dot(in Lanes3 a, in Lanes3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Clamp(Vector256<float> v, Vector256<float> min, Vector256<float> max)
    {
        // MathX.Clamp: v < min ? min : v > max ? max : v.
        var upper = Vector256.ConditionalSelect(Vector256.GreaterThan(v, max), max, v);
        return Vector256.ConditionalSelect(Vector256.LessThan(v, min), min, upper);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SolveBatch(ref ContactBatch c, SolverBody[] s)
    {
        ref var a0 = ref s[c.A0]; ref var a1 = ref s[c.A1]; ref var a2 = ref s[c.A2]; ref var a3 = ref s[c.A3]; ref var a4 = ref s[c.A4]; ref var a5 = ref s[c.A5]; ref var a6 = ref s[c.A6]; ref var a7 = ref s[c.A7];
        ref var b0 = ref s[c.B0]; ref var b1 = ref s[c.B1]; ref var b2 = ref s[c.B2]; ref var b3 = ref s[c.B3]; ref var b4 = ref s[c.B4]; ref var b5 = ref s[c.B5]; ref var b6 = ref s[c.B6]; ref var b7 = ref s[c.B7];
        var av = Pack(a0.V, a1.V, a2.V, a3.V, a4.V, a5.V, a6.V, a7.V);
        var aw = Pack(a0.W, a1.W, a2.W, a3.W, a4.W, a5.W, a6.W, a7.W);
        var bv = Pack(b0.V, b1.V, b2.V, b3.V, b4.V, b5.V, b6.V, b7.V);
        var bw = Pack(b0.W, b1.W, b2.W, b3.W, b4.W, b5.W, b6.W, b7.W);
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
        c.Jn = Vector256.ConditionalSelect(Vector256.LessThanOrEqual(jn, Vector256<float>.Zero), Vector256<float>.Zero, jn);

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
        Scatter(s, ref c.B0, ref bv, ref bw);
        Scatter(s, ref c.A0, ref av, ref aw);
    }

    // Writes lane k's velocities back to solver body bodies[k], last lane first.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Scatter(SolverBody[] s, ref int bodies, ref Lanes3 v, ref Lanes3 w)
    {
        ref float vx = ref Unsafe.As<Vector256<float>, float>(ref v.X);
        ref float vy = ref Unsafe.As<Vector256<float>, float>(ref v.Y);
        ref float vz = ref Unsafe.As<Vector256<float>, float>(ref v.Z);
        ref float wx = ref Unsafe.As<Vector256<float>, float>(ref w.X);
        ref float wy = ref Unsafe.As<Vector256<float>, float>(ref w.Y);
        ref float wz = ref Unsafe.As<Vector256<float>, float>(ref w.Z);
        for (int k = 7; k >= 0; k--)
        {
            ref var b = ref s[Unsafe.Add(ref bodies, k)];
            b.V = new Vector3(Unsafe.Add(ref vx, k), Unsafe.Add(ref vy, k), Unsafe.Add(ref vz, k));
            b.W = new Vector3(Unsafe.Add(ref wx, k), Unsafe.Add(ref wy, k), Unsafe.Add(ref wz, k));
        }
    }
}
