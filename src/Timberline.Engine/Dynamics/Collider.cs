// Collision shapes as components. A collider takes its world pose from its object's transform (scale included)
// and registers with the physics world while it is enabled; the world refreshes its cached world shape whenever
// the transform's version or one of the shape's settings changes.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Dynamics;

/// <summary>The kind of a collider's world shape, as the contact and ray code sees it.</summary>
internal enum ShapeKind : byte
{
    /// <summary>A sphere swept along a segment (a sphere is a capsule whose segment is a point).</summary>
    Capsule,
    /// <summary>An oriented box.</summary>
    Box,
    /// <summary>A height field.</summary>
    Terrain,
}

/// <summary>
/// Base of every collision shape on a scene object. A solid collider blocks bodies, characters and rays; a
/// trigger only reports overlaps (<see cref="Behaviour.OnTriggerEntered(Collider)"/>) and is still found by rays
/// unless a query asks to ignore triggers. The collider lives on its object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;
    private float rollingFriction = 0.1f;

    [NotCloned] internal PhysicsWorld? world;
    [NotCloned] internal int slot = -1;
    [NotCloned] internal int proxy = -1;
    [NotCloned] internal int id;
    [NotCloned] internal int syncedVersion = int.MinValue;
    [NotCloned] internal int shapeVersion;
    [NotCloned] internal int syncedShapeVersion = -1;
    [NotCloned] internal int bodyEpoch = -1;
    [NotCloned] internal RigidBody? body;
    [NotCloned] internal Bounds bounds;

    // Place in the ray trees (see RayIndex): which tree, the leaf there, the place in the dynamic list.
    [NotCloned] internal byte rayTree;
    [NotCloned] internal int rayLeaf = -1;
    [NotCloned] internal int rayItem = -1;
    [NotCloned] internal bool rayChanged;
    [NotCloned] internal int rayMovedStep = int.MinValue;
    [NotCloned] internal Vector3 rayMotion;

    // World shape, refreshed by UpdateWorldShape.
    [NotCloned] internal ShapeKind kind;
    [NotCloned] internal Vector3 wCenter;
    [NotCloned] internal Quaternion wRotation = Quaternion.Identity;
    [NotCloned] internal Vector3 wHalf;
    [NotCloned] internal float wRadius;
    [NotCloned] internal Vector3 wA, wB;

    /// <summary>True when the collider only reports overlaps and never blocks bodies or characters.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; Changed(); }
    }

    /// <summary>Friction coefficient of the surface (0 slides freely; the two surfaces of a contact are averaged).</summary>
    public float Friction
    {
        get => friction;
        set => friction = MathF.Max(0f, value);
    }

    /// <summary>How much of the approach speed a contact gives back, 0..1 (the larger of the two surfaces is used).</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = MathX.Clamp01(value);
    }

    /// <summary>
    /// Rolling resistance of the surface (default 0.1, like grass): how much of the contact's load, times the lever
    /// from the body's centre, brakes rolling and spinning; 0 lets balls roll on for ever.
    /// </summary>
    public float RollingFriction
    {
        get => rollingFriction;
        set => rollingFriction = MathF.Max(0f, value);
    }

    /// <summary>The layer of the collider's object (0 to 31); rays and layer masks select by it.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the shape, as of the last synchronisation with the transform.</summary>
    public Bounds Bounds
    {
        get
        {
            if (world != null) world.SyncCollider(this);
            else UpdateWorldShape();
            return bounds;
        }
    }

    /// <summary>The enabled rigid body on this object or its nearest ancestor that has one, or null for a static collider.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (world != null) { world.SyncCollider(this); return body; }
            return FindBody();
        }
    }

    internal RigidBody? FindBody()
    {
        for (var t = owner?.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<RigidBody>();
            if (b != null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    /// <summary>The point of the collider's surface (or inside it) nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        _ = Bounds;
        return Narrow.ClosestPoint(this, point);
    }

    /// <summary>Casts a ray against this collider alone; false when the ray starts inside it or misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        _ = Bounds;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        var d = direction / len;
        if (!RayShape(origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(origin + d * t, n, t, this);
        return true;
    }

    /// <summary>Marks the shape's settings as changed so the world refreshes its cached shape.</summary>
    protected void Changed()
    {
        shapeVersion++;
        world?.ShapeChanged(this);
    }

    /// <summary>Computes the world shape and its bounds from the transform and the settings.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>Ray against the world shape with a unit direction; no hit when the origin is inside.</summary>
    internal virtual bool RayShape(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal) =>
        kind == ShapeKind.Box ? Narrow.RayBox(this, o, d, maxDistance, out t, out normal) : Narrow.RayCapsule(wA, wB, wRadius, o, d, maxDistance, out t, out normal);

    /// <summary>
    /// True for a collider that moves on its own without a rigid body (a character's capsule): triggers report it
    /// like a body's collider. Static colliders never touch triggers.
    /// </summary>
    internal virtual bool MovesWithoutBody => false;

    /// <summary>A collider on this object or below it joined the world (while a scene is built, most often).</summary>
    internal virtual void HierarchyColliderAdded() { }

    /// <summary>Volume of the world shape, used to share a body's mass among its colliders.</summary>
    internal virtual float Volume() => kind switch
    {
        ShapeKind.Box => 8f * wHalf.X * wHalf.Y * wHalf.Z,
        ShapeKind.Capsule => MathF.PI * wRadius * wRadius * (4f / 3f * wRadius + Vector3.Distance(wA, wB)),
        _ => 0f,
    };

    /// <inheritdoc />
    protected override void OnEnabled() => SceneObject.Runtime.Physics.AddCollider(this);

    /// <inheritdoc />
    protected override void OnDisabled() => world?.RemoveCollider(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>
/// One contact between two solid colliders, as reported to <see cref="Behaviour.OnCollided(Collision)"/> when the
/// contact begins. Reports are made only for objects that have a collision hook; each is a new object that is never
/// reused, so a hook may keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? Other { get; init; }

    /// <summary>The collider of the object that receives this report.</summary>
    public Collider? Own { get; init; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? OtherBody { get; init; }

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; init; }

    /// <summary>The contact normal, pointing from the other collider toward the receiver's.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Velocity of the receiver's surface relative to the other's at the contact point, at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>The other collider's object (null when there is none).</summary>
    public SceneObject? OtherObject => Other?.owner;
}
