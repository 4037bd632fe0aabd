// The physics world of one runtime: its settings, the registration of colliders (in the contact tree, AabbTree, and
// the ray trees, RayIndex), bodies, joints and grounds, and the synchronisation of shapes with transforms. The ray and
// overlap queries are in PhysicsWorld.Queries.cs, the step and its stages in PhysicsWorld.Step.cs and the files it
// names. Everything runs in list order on one thread, so the same scene stepped the same way gives the same result bit
// for bit; sets are used for lookups only.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

/// <summary>The bodies, colliders and queries of one runtime.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime runtime;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> terrainColliders = new();
    private readonly List<IHeightFieldSource> grounds = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<BallJoint> joints = new();
    private readonly AabbTree tree = new();
    private readonly RayIndex rays = new();
    // By collider slot: its transform and the transform version its shape was synced at (int.MinValue: sync again,
    // as for a terrain or a changed shape), so that a sync looks only at these two arrays and the transforms.
    private Transform[] syncTransforms = new Transform[64];
    private int[] syncVersions = new int[64];
    private readonly List<Collider> candidates = new();
    private RaycastHit[] shared = new RaycastHit[64];
    private int nextId = 1;
    private int structureVersion, builtVersion = -1;
    private long syncedStamp = -1;
    private int stepCount;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>The runtime this world belongs to.</summary>
    public Runtime Runtime => runtime;

    /// <summary>Acceleration of every body that uses gravity, default (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity passes of the contact and joint solver per step (default 10).</summary>
    public int SolverIterations { get; set; } = 10;

    /// <summary>Seconds a group of bodies must stay almost still before it falls asleep (default 0.5).</summary>
    public float SleepDelay { get; set; } = 0.5f;

    /// <summary>Number of enabled colliders.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Number of enabled rigid bodies.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The enabled rigid bodies, in the order the world steps them.</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    internal int StructureVersion => structureVersion;

    private readonly uint[] layerCollides = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    /// <summary>Makes solid colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other, or collide again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
        }
    }

    /// <summary>True unless <see cref="IgnoreLayerCollision"/> separated the two layers.</summary>
    public bool LayersCollide(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (layerCollides[a] & (1u << b)) != 0;

    /// <summary>The first enabled ground of type <typeparamref name="T"/> (see <see cref="AddGround"/>), or null.</summary>
    internal T? FirstGround<T>() where T : class, IHeightFieldSource
    {
        foreach (var g in grounds)
            if (g is T t) return t;
        return null;
    }

    // ---- registration --------------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.id = nextId++;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.UpdateWorldShape();
        c.syncedVersion = c.Transform.Version;
        c.syncedShapeVersion = c.shapeVersion;
        if (c.slot == syncTransforms.Length)
        {
            Array.Resize(ref syncTransforms, c.slot * 2);
            Array.Resize(ref syncVersions, c.slot * 2);
        }
        syncTransforms[c.slot] = c.Transform;
        syncVersions[c.slot] = c.kind == ShapeKind.Terrain ? int.MinValue : c.syncedVersion;
        if (c.FindBody() is { } owningBody && owningBody.world == this) owningBody.ReserveShape();
        if (c.kind == ShapeKind.Terrain) terrainColliders.Add(c);
        else
        {
            c.proxy = tree.Insert(c.bounds, c.slot);
            rays.Add(c);
        }
        structureVersion++;
        // The colliders above it that keep a list of their hierarchy's colliders (characters) bring it up to date now.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Collider { world: not null } h && h.world == this) h.HierarchyColliderAdded();
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        if (!c.IsTrigger) WakeAround(c.bounds, c.body);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        syncTransforms[c.slot] = syncTransforms[last];
        syncVersions[c.slot] = syncVersions[last];
        syncTransforms[last] = null!;
        moved.slot = c.slot;
        if (moved.proxy >= 0) tree.SetItem(moved.proxy, moved.slot);
        colliders.RemoveAt(last);
        if (c.proxy >= 0)
        {
            tree.Remove(c.proxy);
            rays.Remove(c);
        }
        else terrainColliders.Remove(c);
        c.proxy = -1;
        c.slot = -1;
        c.world = null;
        c.body = null;
        structureVersion++;
    }

    // Wakes sleeping bodies whose shapes come near a box (ground taken away, a kinematic body pushing in).
    internal void WakeAround(Bounds box, RigidBody? except)
    {
        var m = new Vector3(0.05f);
        var lo = box.Min - m;
        var hi = box.Max + m;
        candidates.Clear();
        var v = new ListVisitor { Colliders = colliders, Into = candidates };
        tree.Query(lo, hi, ref v);
        foreach (var o in candidates)
            if (o.body is { sleeping: true } b && b != except) b.WakeUp();
        candidates.Clear();
    }

    internal void AddBody(RigidBody b)
    {
        if (b.world == this) return;
        b.world = this;
        bodies.Add(b);
        b.writtenVersion = int.MinValue;
        b.massDirty = true;
        b.kinematicHasPrev = false;
        b.WakeUp();
        structureVersion++;
        ReserveShapes(b, b.Transform);
        ReserveForBodies();
    }

    // The colliders already in the world on the body's object and below it.
    private void ReserveShapes(RigidBody b, Transform t)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { world: not null } c && c.world == this) b.ReserveShape();
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) ReserveShapes(b, kids[i]);
    }

    // Room for what a step works with, sized by the bodies as they join (while a scene is built) so that the first
    // steps after the build allocate nothing: for each body, the contact points and pairs of a body resting on the
    // ground or against a neighbour. A scene that packs more than that together grows these once, later.
    private const int ContactsPerBody = 4, PairsPerBody = 2;

    private void ReserveForBodies()
    {
        int n = bodies.Count;
        EnsureCapacity(n);
        if (bodyLevel.Length < n + 1) Array.Resize(ref bodyLevel, Math.Max(n + 1, bodyLevel.Length * 2));
        int contactRoom = n * ContactsPerBody;
        if (contacts.Length < contactRoom) Array.Resize(ref contacts, Math.Max(contactRoom, contacts.Length * 2));
        if (solveOrder.Length < contacts.Length) solveOrder = new int[contacts.Length];
        int batchRoom = contactRoom / 8 + 16;
        if (batches.Length < batchRoom) Array.Resize(ref batches, Math.Max(batchRoom, batches.Length * 2));
        warm.Reserve(contactRoom);
        prevWarm.Reserve(contactRoom);
        int pairRoom = n * PairsPerBody;
        if (candidatePairs.Length < pairRoom) Array.Resize(ref candidatePairs, Math.Max(pairRoom, candidatePairs.Length * 2));
        if (pairList.Capacity < pairRoom)
        {
            int room = Math.Max(pairRoom, pairList.Capacity * 2);
            pairList.Capacity = room;
            prevPairList.Capacity = room;
            pairs.EnsureCapacity(room);
            prevPairs.EnsureCapacity(room);
        }
        if (events.Capacity < n) events.Capacity = Math.Max(n, events.Capacity * 2);
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.world != this) return;
        bodies.Remove(b);
        b.world = null;
        b.index = -1;
        structureVersion++;
    }

    internal void AddJoint(BallJoint j)
    {
        if (j.world == this) return;
        j.world = this;
        j.ready = false;
        joints.Add(j);
        structureVersion++;
    }

    internal void RemoveJoint(BallJoint j)
    {
        if (j.world != this) return;
        joints.Remove(j);
        j.world = null;
        structureVersion++;
    }

    internal void JointsChanged() => structureVersion++;

    // A collider's shape settings changed: the next sync refreshes it.
    internal void ShapeChanged(Collider c)
    {
        if (c.slot >= 0) syncVersions[c.slot] = int.MinValue;
    }

    /// <summary>Lists an enabled ground (a terrain calls this when it is enabled), in the order they came.</summary>
    internal void AddGround(IHeightFieldSource ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        if (!grounds.Contains(ground)) grounds.Add(ground);
    }

    /// <summary>Takes a ground off the list (a terrain calls this when it is disabled).</summary>
    internal void RemoveGround(IHeightFieldSource ground) => grounds.Remove(ground);

    // Which body each collider belongs to, each body's shapes, their order (parents before children) and the
    // pairs that never collide (joined, or one link apart): rebuilt after any registration changed.
    private void Rebuild()
    {
        if (builtVersion == structureVersion) return;
        builtVersion = structureVersion;
        foreach (var b in bodies)
        {
            b.oldShapes.Clear();
            b.oldShapes.AddRange(b.shapes);
            b.shapes.Clear();
            b.jointed.Clear();
            int d = 0;
            for (var p = b.Transform.Parent; p != null; p = p.Parent) d++;
            b.depth = d;
        }
        // Stable insertion sort by depth: parents are written before their children.
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int k = i - 1;
            while (k >= 0 && bodies[k].depth > x.depth) { bodies[k + 1] = bodies[k]; k--; }
            bodies[k + 1] = x;
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].index = i;
        foreach (var c in colliders)
        {
            c.body = c.FindBody();
            c.body?.shapes.Add(c);
        }
        // Mass and inertia are recomputed only for bodies whose set of shapes changed.
        foreach (var b in bodies)
        {
            if (b.oldShapes.Count != b.shapes.Count) { b.massDirty = true; continue; }
            for (int i = 0; i < b.shapes.Count; i++)
                if (b.oldShapes[i] != b.shapes[i]) { b.massDirty = true; break; }
        }
        foreach (var j in joints)
        {
            var a = j.Body;
            var b = j.ConnectedBody;
            j.bodyA = a is { world: not null } && a.world == this ? a : null;
            j.bodyB = b is { world: not null } && b.world == this ? b : null;
            if (j.bodyA != null && j.bodyB != null)
            {
                j.bodyA.jointed.Add(j.bodyB);
                j.bodyB.jointed.Add(j.bodyA);
                hungFrom[j.bodyA] = j.bodyB;
            }
        }
        // A body does not collide with the one its parent hangs from either (a head with the chest under its neck, a
        // shin with the trunk): close neighbours in a chain overlap where the joint between them bends.
        foreach (var (child, parent) in hungFrom)
        {
            if (!hungFrom.TryGetValue(parent, out var grand) || grand == child || child.jointed.Contains(grand)) continue;
            child.jointed.Add(grand);
            grand.jointed.Add(child);
        }
        hungFrom.Clear();
    }

    private readonly Dictionary<RigidBody, RigidBody> hungFrom = new(ReferenceEqualityComparer.Instance);

    // ---- synchronisation with transforms ----------------------------------------------------------------------

    internal void SyncCollider(Collider c)
    {
        if (builtVersion != structureVersion) Rebuild();
        if (c.kind != ShapeKind.Terrain && c.syncedVersion == c.Transform.Version && c.syncedShapeVersion == c.shapeVersion) return;
        var old = c.bounds.Center;
        c.UpdateWorldShape();
        c.syncedVersion = c.Transform.Version;
        if (c.syncedShapeVersion != c.shapeVersion && c.body != null) c.body.massDirty = true;
        c.syncedShapeVersion = c.shapeVersion;
        syncVersions[c.slot] = c.kind == ShapeKind.Terrain ? int.MinValue : c.syncedVersion;
        if (c.proxy >= 0)
        {
            tree.Move(c.proxy, c.bounds, c.bounds.Center - old);
            rays.Changed(c, c.bounds.Center - old, stepCount);
        }
    }

    /// <summary>Brings every collider's cached shape up to date with its transform.</summary>
    public void SyncTransforms()
    {
        Rebuild();
        // Only colliders whose transform moved or whose shape changed (the same ones, in the same order, that
        // SyncCollider would not return early for).
        var ts = syncTransforms;
        var vs = syncVersions;
        for (int i = 0; i < colliders.Count; i++)
            if (ts[i].Version != vs[i]) SyncCollider(colliders[i]);
        syncedStamp = Stamp;
    }

    private long Stamp => ((long)runtime.ClockState.FrameCount << 32) | (uint)stepCount;

    private void EnsureSynced()
    {
        if (syncedStamp != Stamp || builtVersion != structureVersion) SyncTransforms();
    }

    // Before a ray query: the shapes synced, and the ray trees caught up with them.
    private void EnsureRaysReady()
    {
        EnsureSynced();
        rays.Prepare(this, Stamp, stepCount);
    }

    /// <summary>Colliders in the static ray tree and in the dynamic one (for tests and benchmarks).</summary>
    internal (int Static, int Dynamic) RayTreeCounts
    {
        get
        {
            EnsureRaysReady();
            return rays.Counts;
        }
    }
}
