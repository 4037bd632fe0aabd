// The solve stage of a step: sequential impulses over joints and contacts, and the impulses kept for warm starting.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    private int[] bodyLevel = new int[16], levelStart = new int[16], solveOrder = new int[64];

    // Sequential impulses: each pass solves every joint, then every contact (in waves of eight at a time where vectors
    // allow, with the same result); then rolling resistance once.
    private void Solve(int n)
    {
        int iterations = Math.Clamp(SolverIterations, 1, 64);
        if (BatchedSolve)
        {
            OrderForSolving(n);
            BuildBatches();
            for (int it = 0; it < iterations; it++)
            {
                for (int j = 0; j < joints.Count; j++) SolveJoint(joints[j]);
                SolveBatches();
            }
            UnpackBatches();
        }
        else
        {
            var cs = contacts;
            int count = Math.Min(contactCount, cs.Length);
            for (int it = 0; it < iterations; it++)
            {
                for (int j = 0; j < joints.Count; j++) SolveJoint(joints[j]);
                for (int c = 0; c < count; c++) SolveContact(ref cs[c]);
            }
        }
        RollingResistance();
    }

    // Keeps the impulses of this step's loaded contacts to start the next step's solve from.
    private void StoreImpulses()
    {
        warm.Clear();
        for (int c = 0; c < contactCount; c++)
        {
            ref var k = ref contacts[c];
            if (k.Jn > 0f) warm.Set(k.Key, k.Feature, k.Jn, k.T1 * k.Jt1 + k.T2 * k.Jt2);
        }
    }

    // Sequential impulses are solved in order, and each contact depends on the last one that touched the same moving
    // body. The solve order regroups the contacts into waves in which no two share a moving body, each body's
    // contacts keeping their order: the result is the same bit for bit (contacts of different bodies commute), but
    // neighbouring contacts no longer wait on each other and a wave can be solved several at a time. The contacts
    // themselves stay in the order they were found.
    private void OrderForSolving(int n)
    {
        int count = contactCount;
        if (bodyLevel.Length < n + 1) Array.Resize(ref bodyLevel, Math.Max(n + 1, bodyLevel.Length * 2));
        Array.Clear(bodyLevel, 0, n + 1);
        var cs = contacts;
        int maxLevel = 0;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref cs[i];
            // Body 0 (the static world) and bodies that are not moving this step are only read: no order needed.
            bool ma = c.A > 0 && active[c.A - 1], mb = c.B > 0 && active[c.B - 1];
            int level = Math.Max(ma ? bodyLevel[c.A] : 0, mb ? bodyLevel[c.B] : 0) + 1;
            if (ma) bodyLevel[c.A] = level;
            if (mb) bodyLevel[c.B] = level;
            c.Level = level;
            if (level > maxLevel) maxLevel = level;
        }
        if (solveOrder.Length < cs.Length) solveOrder = new int[cs.Length];
        if (levelStart.Length < maxLevel + 2) Array.Resize(ref levelStart, Math.Max(maxLevel + 2, levelStart.Length * 2));
        Array.Clear(levelStart, 0, maxLevel + 2);
        for (int i = 0; i < count; i++) levelStart[cs[i].Level + 1]++;
        for (int l = 1; l <= maxLevel + 1; l++) levelStart[l] += levelStart[l - 1];
        for (int i = 0; i < count; i++) solveOrder[levelStart[cs[i].Level]++] = i;
    }

    private static void Push(ref SolverBody a, ref SolverBody b, ref Contact c, float jn, float jt1, float jt2)
    {
        var p = c.N * jn + c.T1 * jt1 + c.T2 * jt2;
        a.V += p * a.InvMass;
        b.V -= p * b.InvMass;
        a.W += c.IaN * jn + c.IaT1 * jt1 + c.IaT2 * jt2;
        b.W -= c.IbN * jn + c.IbT1 * jt1 + c.IbT2 * jt2;
    }

    private void SolveContact(ref Contact c)
    {
        ref var A = ref sb[c.A];
        ref var B = ref sb[c.B];
        var dv = A.V - B.V;
        // Friction, bounded by the normal impulse found so far.
        float maxF = c.Friction * c.Jn;
        float v1 = Vector3.Dot(dv, c.T1) + Vector3.Dot(A.W, c.RaT1) - Vector3.Dot(B.W, c.RbT1);
        float v2 = Vector3.Dot(dv, c.T2) + Vector3.Dot(A.W, c.RaT2) - Vector3.Dot(B.W, c.RbT2);
        float old1 = c.Jt1, old2 = c.Jt2;
        c.Jt1 = MathX.Clamp(old1 - v1 * c.T1Mass, -maxF, maxF);
        c.Jt2 = MathX.Clamp(old2 - v2 * c.T2Mass, -maxF, maxF);
        float d1 = c.Jt1 - old1, d2 = c.Jt2 - old2;
        // Normal, with the friction change already applied to the velocities it reads.
        dv += (c.T1 * d1 + c.T2 * d2) * (A.InvMass + B.InvMass);
        var wa = A.W + c.IaT1 * d1 + c.IaT2 * d2;
        var wb = B.W - c.IbT1 * d1 - c.IbT2 * d2;
        float vn = Vector3.Dot(dv, c.N) + Vector3.Dot(wa, c.RaN) - Vector3.Dot(wb, c.RbN);
        float old = c.Jn;
        c.Jn = MathF.Max(0f, old + (c.Target - vn) * c.NMass);
        Push(ref A, ref B, ref c, c.Jn - old, d1, d2);
    }

    // Once after the velocity passes: rolling resistance brakes the relative turning at each loaded contact.
    private void RollingResistance()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref contacts[i];
            if (c.Roll <= 0f || c.Jn <= 0f) continue;
            ref var A = ref sb[c.A];
            ref var B = ref sb[c.B];
            var wr = A.W - B.W;
            float w2 = wr.LengthSquared();
            if (w2 < 1e-12f) continue;
            var ia = A.InvI.Mul(wr);
            var ib = B.InvI.Mul(wr);
            float k = Vector3.Dot(wr, ia) + Vector3.Dot(wr, ib);
            if (k < 1e-12f) continue;
            // The impulse along -wr that would stop the relative turning, bounded by the load.
            float lambda = MathF.Min(w2 / k, c.Roll * c.Jn / MathF.Sqrt(w2));
            A.W -= ia * lambda;
            B.W += ib * lambda;
        }
    }

    private static void Apply(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 p)
    {
        a.V += p * a.InvMass;
        a.W += a.InvI.Mul(Vector3.Cross(ra, p));
        b.V -= p * b.InvMass;
        b.W -= b.InvI.Mul(Vector3.Cross(rb, p));
    }
}
