// What ray queries search: two ray trees, one of the colliders that stay put and one of the rest (bodies,
// characters, anything that moved lately, newcomers). The world's contact tree (AabbTree) is not used for rays: it
// holds everything, in the order that contact finding depends on.
//
// When the world syncs a collider whose shape changed, it tells this index; a move that stays inside the collider's
// fattened leaf box in the dynamic tree costs only that check. Anything else is noted, and the first ray query after
// that brings the trees up to date: a collider of the static tree that moves is blanked out there and joins the
// dynamic tree; one that left its leaf box gets a larger one, stretched along its motion. The dynamic tree is rebuilt
// when its colliders come or go, and after many steps with such moves (the boxes grow as things wander). Colliders
// without a body that are not characters and have not moved for a while are gathered into a new static tree when
// enough of them wait (counted a slice at a time each physics step or frame), or when a quarter of it has gone.
using System.Numerics;

namespace Timberline.Engine.Dynamics;

internal sealed class RayIndex
{
    // Physics steps a collider must stay still before it may join the static tree.
    private const int RestSteps = 25;
    // Queries that found leaf boxes to grow, before the dynamic tree is rebuilt.
    private const int GrowthsPerBuild = 256;
    // How much larger than its collider a leaf box of the dynamic tree is built.
    private const float Fat = 0.3f;
    // Once the static tree exists, resting colliders are counted a few at a time each physics step or frame: at least
    // GatherSlice, and enough to go round the dynamic tree in GatherRound steps or frames.
    private const int GatherSlice = 8, GatherRound = 16;

    private const byte None = 0, InStatic = 1, InDynamic = 2;

    private readonly RayTree statics = new();
    private readonly RayTree dynamics = new();
    private readonly List<Collider> dynamicList = new();
    private readonly List<Collider> changed = new();
    private readonly List<Collider> gather = new();
    private long checkedStamp = -1;
    private bool dynamicDirty, grew;
    private int growths, cursor, restingSeen;
    private int members;

    /// <summary>Colliders in the static tree, and in the dynamic tree.</summary>
    public (int Static, int Dynamic) Counts => (statics.Count - statics.Dead, dynamicList.Count);

    public void Add(Collider c)
    {
        c.rayMovedStep = int.MinValue;
        JoinDynamic(c);
        // Each collider is at most once in the lists of changed and gathered colliders and in each tree: they make room
        // for it now, as it joins (while a scene is built), so that the queries after the build grow nothing.
        members++;
        if (changed.Capacity < members)
        {
            int room = Math.Max(members, changed.Capacity * 2);
            changed.Capacity = room;
            gather.Capacity = room;
        }
        statics.Reserve(members);
        dynamics.Reserve(members);
    }

    public void Remove(Collider c)
    {
        members--;
        if (c.rayTree == InStatic) statics.Kill(c);
        else if (c.rayTree == InDynamic) LeaveDynamic(c);
        c.rayTree = None;
    }

    /// <summary>Notes that a collider's shape changed in physics step <paramref name="step"/> (moving it by <paramref name="motion"/>).</summary>
    public void Changed(Collider c, Vector3 motion, int step)
    {
        c.rayMovedStep = step;
        c.rayMotion = motion;
        if (c.rayChanged || (c.rayTree == InDynamic && (c.rayLeaf < 0 || dynamics.Fits(c)))) return;
        c.rayChanged = true;
        changed.Add(c);
    }

    /// <summary>Brings the trees up to date before a query; <paramref name="stamp"/> names the current step and frame.</summary>
    public void Prepare(PhysicsWorld world, long stamp, int step)
    {
        if (changed.Count > 0)
        {
            for (int i = 0; i < changed.Count; i++)
            {
                var c = changed[i];
                c.rayChanged = false;
                if (c.world != world) continue;
                if (c.rayTree == InStatic)
                {
                    statics.Kill(c);
                    JoinDynamic(c);
                }
                else if (c.rayTree == InDynamic && !dynamicDirty)
                {
                    dynamics.Enlarge(c, c.rayMotion);
                    grew = true;
                }
            }
            changed.Clear();
        }
        if (stamp != checkedStamp)
        {
            checkedStamp = stamp;
            if (statics.Count == 0) Regather(step);
            else CountResting(step);
        }
        if (grew)
        {
            grew = false;
            if (++growths >= GrowthsPerBuild) dynamicDirty = true;
        }
        if (dynamicDirty)
        {
            dynamics.Build(dynamicList, Fat);
            dynamicDirty = false;
            growths = 0;
        }
    }

    // Counts resting colliders of the dynamic tree a slice at a time; after a full round, gathers them when there are
    // enough (or when a quarter of the static tree has gone).
    private void CountResting(int step)
    {
        int n = dynamicList.Count;
        int end = Math.Min(n, cursor + Math.Max(GatherSlice, n / GatherRound));
        for (; cursor < end; cursor++)
            if (Rests(dynamicList[cursor], step)) restingSeen++;
        if (cursor < n) return;
        int resting = restingSeen;
        cursor = restingSeen = 0;
        if (Due(resting)) Regather(step);
    }

    private bool Due(int resting)
    {
        int live = statics.Count - statics.Dead;
        return resting >= Math.Max(8, live / 4) || statics.Dead > Math.Max(16, live / 4);
    }

    // Builds a new static tree of the resting colliders and those still in the old one, when there are enough.
    private void Regather(int step)
    {
        int resting = 0;
        for (int i = 0; i < dynamicList.Count; i++)
            if (Rests(dynamicList[i], step)) resting++;
        if (!Due(resting)) return;
        gather.Clear();
        var items = statics.Items;
        for (int i = 0; i < statics.Count; i++)
            if (items[i] is { } c) gather.Add(c);
        for (int i = dynamicList.Count - 1; i >= 0; i--)
        {
            var c = dynamicList[i];
            if (!Rests(c, step)) continue;
            LeaveDynamic(c);
            c.rayTree = InStatic;
            gather.Add(c);
        }
        statics.Build(gather);
        gather.Clear();
    }

    private static bool Rests(Collider c, int step) =>
        c.body == null && !c.MovesWithoutBody && (c.rayMovedStep == int.MinValue || step - c.rayMovedStep >= RestSteps);

    private void JoinDynamic(Collider c)
    {
        c.rayTree = InDynamic;
        c.rayLeaf = -1;
        c.rayItem = dynamicList.Count;
        dynamicList.Add(c);
        dynamicDirty = true;
    }

    private void LeaveDynamic(Collider c)
    {
        dynamics.Kill(c);
        int last = dynamicList.Count - 1;
        var moved = dynamicList[last];
        dynamicList[c.rayItem] = moved;
        moved.rayItem = c.rayItem;
        dynamicList.RemoveAt(last);
        c.rayItem = -1;
        c.rayTree = None;
        dynamicDirty = true;
    }

    /// <summary>Runs the visitor over both trees: the static one first, then the dynamic one with the reach it left.</summary>
    public void Ray<TVisitor>(Vector3 o, Vector3 d, float maxT, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        var inv = RayTree.RayInverse(d);
        statics.Ray(o, inv, maxT, ref visitor);
        dynamics.Ray(o, inv, visitor.Reach(maxT), ref visitor);
    }
}
