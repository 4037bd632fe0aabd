// Queries: the nearest hit or every hit along a ray (through the ray trees and the terrains) and the colliders
// overlapping a sphere (through the contact tree). Each brings the shapes up to date with their transforms first,
// once per frame and per physics step.
using System.Numerics;

namespace Timberline.Engine.Dynamics;

public sealed partial class PhysicsWorld
{

    private static bool Accept(Collider c, int mask, TriggerQuery triggers) =>
        (mask & (1 << c.owner!.Layer)) != 0 && (triggers == TriggerQuery.Include || !c.IsTrigger);

    private struct ClosestVisitor : IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public TriggerQuery Triggers;
        public Collider? Best;
        public float BestT;
        public Vector3 BestN;

        public float Visit(Collider c, float maxT)
        {
            if (!Accept(c, Mask, Triggers) || !c.RayShape(O, D, maxT, out float t, out var n) || t > maxT) return maxT;
            if (Best == null || t < BestT) { Best = c; BestT = t; BestN = n; }
            return t;
        }

        public readonly float Reach(float maxT) => Best != null ? BestT : maxT;

        public readonly bool Nearest => true;
    }

    private struct AllVisitor : IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public TriggerQuery Triggers;
        public RaycastHit[] Buffer;
        public int Count;
        public bool Grow;

        public float Visit(Collider c, float maxT)
        {
            if (!Accept(c, Mask, Triggers) || !c.RayShape(O, D, maxT, out float t, out var n)) return maxT;
            Add(c, t, n);
            return maxT;
        }

        public readonly float Reach(float maxT) => maxT;

        public readonly bool Nearest => false;

        public void Add(Collider c, float t, Vector3 n)
        {
            if (Count == Buffer.Length)
            {
                if (!Grow) return;
                Array.Resize(ref Buffer, Buffer.Length * 2);
            }
            Buffer[Count++] = new RaycastHit(O + D * t, n, t, c);
        }
    }

    private struct ListVisitor : ILeafVisitor
    {
        public List<Collider> Colliders;
        public List<Collider> Into;

        public float Visit(int item, float maxT)
        {
            Into.Add(Colliders[item]);
            return maxT;
        }
    }

    private struct MoverVisitor : ILeafVisitor
    {
        public List<Collider> Colliders;
        public List<Collider> Into;
        public Collider Self;
        public List<Collider> Skip;

        public float Visit(int item, float maxT)
        {
            var c = Colliders[item];
            if (Keeps(c)) Into.Add(c);
            return maxT;
        }

        public readonly bool Keeps(Collider c) => c != Self && !c.IsTrigger && !Skip.Contains(c);
    }

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsNaN(maxDistance) || maxDistance < 0f || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    /// <summary>The nearest hit along a ray; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, TriggerQuery)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        EnsureRaysReady();
        var v = new ClosestVisitor { O = origin, D = direction, Mask = layerMask, Triggers = triggers };
        rays.Ray(origin, direction, maxDistance, ref v);
        float reach = v.Reach(maxDistance);
        foreach (var c in terrainColliders) v.Visit(c, reach);
        if (v.Best == null) return false;
        hit = new RaycastHit(origin + direction * v.BestT, v.BestN, v.BestT, v.Best);
        return true;
    }

    /// <summary>Every hit along a ray, unsorted, into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[] results,
        TriggerQuery triggers = TriggerQuery.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(ref direction, maxDistance) || results.Length == 0) return 0;
        EnsureRaysReady();
        var v = new AllVisitor { O = origin, D = direction, Mask = layerMask, Triggers = triggers, Buffer = results };
        rays.Ray(origin, direction, maxDistance, ref v);
        foreach (var c in terrainColliders) v.Visit(c, maxDistance);
        return v.Count;
    }

    /// <summary>Every hit along a ray, unsorted, in a buffer shared by all callers (valid until the next such query).</summary>
    public ReadOnlySpan<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include)
    {
        if (!PrepareRay(ref direction, maxDistance)) return ReadOnlySpan<RaycastHit>.Empty;
        EnsureRaysReady();
        var v = new AllVisitor { O = origin, D = direction, Mask = layerMask, Triggers = triggers, Buffer = shared, Grow = true };
        rays.Ray(origin, direction, maxDistance, ref v);
        foreach (var c in terrainColliders) v.Visit(c, maxDistance);
        shared = v.Buffer;
        return new ReadOnlySpan<RaycastHit>(shared, 0, v.Count);
    }

    // The shared hits name the colliders of the last query; a scene's unload drops them so they do not keep the old
    // scene's objects (a terrain hit holds its whole land) alive while the next one plays.
    internal void ForgetQueryResults() => Array.Clear(shared);

    /// <summary>Colliders whose shape overlaps a sphere, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.All, TriggerQuery triggers = TriggerQuery.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        EnsureSynced();
        candidates.Clear();
        CollectCandidates(center - new Vector3(radius), center + new Vector3(radius), candidates);
        int n = 0;
        foreach (var c in candidates)
        {
            if (n == results.Length) break;
            if (!Accept(c, layerMask, triggers)) continue;
            if (Vector3.DistanceSquared(Narrow.ClosestPoint(c, center), center) <= radius * radius) results[n++] = c;
        }
        candidates.Clear();
        return n;
    }

    /// <summary>Colliders whose fattened boxes overlap [min, max], terrains included (no layer filter).</summary>
    internal void CollectCandidates(Vector3 min, Vector3 max, List<Collider> into)
    {
        var v = new ListVisitor { Colliders = colliders, Into = into };
        tree.Query(min, max, ref v);
        foreach (var t in terrainColliders)
        {
            var b = t.bounds;
            if (b.Min.X <= max.X && b.Min.Z <= max.Z && b.Max.X >= min.X && b.Max.Z >= min.Z && b.Min.Y <= max.Y) into.Add(t);
        }
    }

    /// <summary>
    /// The solid colliders a character may meet in [min, max], as <see cref="CollectCandidates"/> finds them and in
    /// its order, leaving out <paramref name="self"/> and <paramref name="skip"/> (the character's own hierarchy), so
    /// that the list holds only what the character can touch.
    /// </summary>
    internal void CollectMoverCandidates(Vector3 min, Vector3 max, Collider self, List<Collider> skip, List<Collider> into)
    {
        var v = new MoverVisitor { Colliders = colliders, Into = into, Self = self, Skip = skip };
        tree.Query(min, max, ref v);
        foreach (var t in terrainColliders)
        {
            var b = t.bounds;
            if (b.Min.X <= max.X && b.Min.Z <= max.Z && b.Max.X >= min.X && b.Max.Z >= min.Z && b.Min.Y <= max.Y && v.Keeps(t)) into.Add(t);
        }
    }
}
