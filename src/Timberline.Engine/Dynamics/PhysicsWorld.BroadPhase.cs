// The broad phase of a step: which collider pairs may touch, from the contact tree (AabbTree) and the terrains.
using System.Numerics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{
    // A shape of a moving body and a collider near it, with their solver bodies (0: the static world).
    private struct CandidatePair
    {
        public Collider A, B;
        public int IA, IB;
    }

    private const float Margin = 0.02f;

    private CandidatePair[] candidatePairs = new CandidatePair[64];
    private int candidatePairCount;
    private HashSet<long> pairs = new(), prevPairs = new();
    private List<(long Key, Collider A, Collider B)> pairList = new(), prevPairList = new();
    private int[] candidateSlots = new int[64];

    private static long Key(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    // The touching pairs of sleeping bodies carried over from the last step; kinematic bodies that move wake what
    // they come near; then, for each shape of each moving body, the colliders whose boxes come within the contact
    // margin, in body, shape and tree order (the order the solver depends on).
    private void FindPairs()
    {
        candidatePairCount = 0;
        (prevPairs, pairs) = (pairs, prevPairs);
        (prevPairList, pairList) = (pairList, prevPairList);
        pairs.Clear();
        pairList.Clear();
        // Contacts of sleeping bodies are not looked for again; keep them so that waking up is not a new collision.
        foreach (var p in prevPairList)
        {
            if (p.A.world != this || p.B.world != this) continue;
            bool asleep = p.A.body is { sleeping: true } || p.B.body is { sleeping: true };
            bool awake = p.A.body is { sleeping: false, IsDynamic: true } || p.B.body is { sleeping: false, IsDynamic: true };
            if (asleep && !awake && pairs.Add(p.Key)) pairList.Add(p);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var kb = bodies[i];
            if (!kb.IsDynamic && (kb.v != Vector3.Zero || kb.w != Vector3.Zero))
                foreach (var s in kb.shapes) WakeAround(s.bounds, kb);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!active[i]) continue;
            var b = bodies[i];
            foreach (var s in b.shapes)
            {
                if (s.IsTrigger) continue;
                var bb = s.bounds;
                var m = new Vector3(Margin);
                // The same candidates in the same order as CollectCandidates: the tree's leaves, then the terrains.
                var lo = bb.Min - m;
                var hi = bb.Max + m;
                var v = new SlotVisitor { Slots = candidateSlots };
                tree.Query(lo, hi, ref v);
                candidateSlots = v.Slots;
                int found = v.Count;
                for (int t = 0; t < terrainColliders.Count; t++)
                {
                    var tb = terrainColliders[t].bounds;
                    if (tb.Min.X <= hi.X && tb.Min.Z <= hi.Z && tb.Max.X >= lo.X && tb.Max.Z >= lo.Z && tb.Min.Y <= hi.Y)
                    {
                        if (found == candidateSlots.Length) Array.Resize(ref candidateSlots, found * 2);
                        candidateSlots[found++] = terrainColliders[t].slot;
                    }
                }
                uint layers = layerCollides[s.owner!.Layer];
                for (int q = 0; q < found; q++)
                {
                    var o = colliders[candidateSlots[q]];
                    if (o == s || o.IsTrigger || (layers & (1u << o.owner!.Layer)) == 0) continue;
                    var ob = o.body;
                    if (ob == b) continue;
                    int ib = 0;
                    if (ob != null)
                    {
                        if (ob.IsDynamic && active[ob.index] && ob.index < i) continue;
                        if (b.jointed.Contains(ob)) continue;
                        ib = ob.index + 1;
                    }
                    if (o.kind != ShapeKind.Terrain && !Overlap(bb, o.bounds, Margin)) continue;
                    if (candidatePairCount == candidatePairs.Length) Array.Resize(ref candidatePairs, candidatePairCount * 2);
                    candidatePairs[candidatePairCount++] = new CandidatePair { A = s, B = o, IA = i + 1, IB = ib };
                }
            }
        }
    }

    // Collects the slots of the tree's leaves that a box query reaches.
    private struct SlotVisitor : ILeafVisitor
    {
        public int[] Slots;
        public int Count;

        public float Visit(int item, float maxT)
        {
            if (Count == Slots.Length) Array.Resize(ref Slots, Count * 2);
            Slots[Count++] = item;
            return maxT;
        }
    }

    private static bool Overlap(Bounds a, Bounds b, float m)
    {
        var d = Vector3.Abs(a.Center - b.Center);
        var e = a.Extents + b.Extents + new Vector3(m);
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }
}
