// Sleeping: groups of bodies joined by joints or contacts fall asleep together once all of them have been still long
// enough, and wake together.
using System.Numerics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Parent links of a union-find over body indices; an entry pointing to itself is a group's
    /// root. Both arrays must hold at least bodies.Count entries before groups are built.
    /// </summary>
    private int[] uf = new int[16];
    /// <summary>
    /// Value per group, read at its root: an awake flag in WakeJoinedGroups, the shortest rest time
    /// in SleepRestingGroups.
    /// </summary>
    private float[] islandMin = new float[16];

    private int FindRoot(int i)
    {
        // Each step also shortens the path: in the chain 3, 2, 1, 0, a search from 3 relinks 3 to
        // 1.
        while (uf[i] != i) { uf[i] = uf[uf[i]]; i = uf[i]; }
        return i;
    }

    private void Union(int a, int b)
    {
        a = FindRoot(a);
        b = FindRoot(b);
        if (a == b) return;
        if (a < b) uf[b] = a; else uf[a] = b;
    }

    private void WakeJoinedGroups()
    {
        if (joints.Count == 0) return;
        int n = bodies.Count;
        for (int i = 0; i < n; i++) uf[i] = i;
        // Only pairs of dynamic bodies are linked, so bodies hung from the same static or
        // kinematic one stay in separate groups.
        foreach (var j in joints)
            if (j.bodyA is { IsDynamic: true } a && j.bodyB is { IsDynamic: true } b) Union(a.index, b.index);
        for (int i = 0; i < n; i++) islandMin[i] = 0f;
        // Groups are flagged before any body is woken, so one awake member is enough wherever it
        // stands in the list.
        for (int i = 0; i < n; i++)
            if (bodies[i].IsDynamic && !bodies[i].sleeping) islandMin[FindRoot(i)] = 1f;
        for (int i = 0; i < n; i++)
            if (bodies[i].IsDynamic && bodies[i].sleeping && islandMin[FindRoot(i)] > 0f) bodies[i].WakeUp();
    }

    private void SleepRestingGroups()
    {
        int n = bodies.Count;
        for (int i = 0; i < n; i++) uf[i] = i;
        foreach (var j in joints)
            if (j.bodyA is { IsDynamic: true } a && j.bodyB is { IsDynamic: true } b) Union(a.index, b.index);
        for (int c = 0; c < contactCount; c++)
        {
            ref var k = ref contacts[c];
            // Contacts hold solver slots, where 0 is the static world, hence the minus one;
            // resting on the same ground joins nothing.
            if (k.A > 0 && k.B > 0 && bodies[k.B - 1].IsDynamic) Union(k.A - 1, k.B - 1);
        }
        for (int i = 0; i < n; i++) islandMin[i] = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            if (!b.IsDynamic) continue;
            int r = FindRoot(i);
            // Sleeping bodies do not hold the group back, while an awake body that is not active
            // counts as zero and keeps it awake.
            float t = active[i] && !b.sleeping ? b.sleepTime : (b.sleeping ? float.PositiveInfinity : 0f);
            if (t < islandMin[r]) islandMin[r] = t;
        }
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            // The least rested member decides: rest times of 0.4 and 2 count as 0.4 for both.
            if (b.IsDynamic && active[i] && !b.sleeping && islandMin[FindRoot(i)] >= SleepDelay)
            {
                b.sleeping = true;
                b.v = b.w = Vector3.Zero;
            }
        }
    }
}
