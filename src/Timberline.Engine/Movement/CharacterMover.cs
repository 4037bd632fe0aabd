// Character movement with collision: an upright capsule moved by Move(motion) that slides along what it touches.
// The motion is taken in small sub-steps; after each, overlaps with the colliders and terrain around are pushed
// out: walkable ground (no steeper than SlopeLimit) lifts the capsule straight up, so a character neither slides
// down gentle slopes nor is stopped by them; steeper surfaces and walls push it back horizontally only, so it
// cannot climb them; a ledge no higher than StepOffset with walkable ground on top is stepped onto. The colliders
// on the mover's object and its descendants (an animal's hit zones) are ignored. The mover is itself a capsule
// collider for rays and bodies.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Movement;

/// <summary>What the last <see cref="CharacterMover.Move(Vector3)"/> touched.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>A wall or a slope too steep to walk.</summary>
    Sides = 1,
    /// <summary>Something above (a ceiling).</summary>
    Above = 2,
    /// <summary>Walkable ground below.</summary>
    Below = 4,
}

/// <summary>An upright capsule that walks with collide-and-slide: slopes up to <see cref="SlopeLimit"/>, steps up to <see cref="StepOffset"/>.</summary>
public sealed class CharacterMover : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 center;

    // Room for a herd: the colliders near a character (ground, obstacles, other characters) rarely number more.
    [NotCloned] private readonly List<Collider> near = new(16);
    [NotCloned] private readonly List<Collider> own = new();
    [NotCloned] private int ownVersion = -1;
    [NotCloned] private readonly ContactPoint[] buf = new ContactPoint[Narrow.MaxContacts];

    /// <summary>Radius of the capsule before the object's scale.</summary>
    public float Radius { get => radius; set { radius = MathF.Max(0.01f, value); Changed(); } }

    /// <summary>Height of the capsule tip to tip before the object's scale.</summary>
    public float Height { get => height; set { height = MathF.Max(0f, value); Changed(); } }

    /// <summary>Centre of the capsule in local space (for a pivot at the feet: (0, Height / 2, 0)).</summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>The steepest ground in degrees that the character walks on (default 45).</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The highest ledge in metres that the character steps onto (default 0.3).</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Distance within which a surface counts as touched for the flags and <see cref="IsGrounded"/> (default 0.03).</summary>
    public float SkinWidth { get; set; } = 0.03f;

    /// <summary>True when the last move ended touching walkable ground below.</summary>
    [field: NotCloned] public bool IsGrounded { get; private set; }

    /// <summary>The displacement of the last move divided by the frame's (or physics step's) delta time.</summary>
    [field: NotCloned] public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    [field: NotCloned] public CollisionFlags Flags { get; private set; }

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        kind = ShapeKind.Capsule;
        wCenter = t.TransformPoint(center);
        wRotation = Quaternion.Identity;
        wRadius = radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, height * s.Y * 0.5f - wRadius);
        wA = wCenter - Vectors.Up * half;
        wB = wCenter + Vectors.Up * half;
        bounds = Bounds.FromMinMax(wA - new Vector3(wRadius), wB + new Vector3(wRadius));
    }

    internal override bool MovesWithoutBody => true;

    /// <summary>Moves by <paramref name="motion"/> (world metres), sliding along what it meets; returns what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var w = world;
        var start = t.Position;
        if (w == null)
        {
            t.Position = start + motion;
            return Flags = CollisionFlags.None;
        }
        w.SyncCollider(this);
        RefreshOwn(w);
        var offset = wCenter - start;
        var pos = start;
        float len = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(0.01f, wRadius * 0.5f)), 1, 64);
        var sub = motion / steps;
        float skin = MathF.Max(0.001f, SkinWidth);
        // Candidates once for the whole move: the capsule's box swept by the motion.
        var b = bounds;
        var lo = Vector3.Min(b.Min, b.Min + motion) - new Vector3(skin + StepOffset);
        var hi = Vector3.Max(b.Max, b.Max + motion) + new Vector3(skin + StepOffset);
        near.Clear();
        w.CollectMoverCandidates(lo, hi, this, own, near);
        for (int i = near.Count - 1; i >= 0; i--) w.SyncCollider(near[i]);
        var flags = CollisionFlags.None;
        bool grounded = IsGrounded;
        for (int s = 0; s < steps; s++)
        {
            pos += sub;
            Resolve(ref pos, offset, sub, skin, grounded, ref flags);
            if ((flags & CollisionFlags.Below) != 0) grounded = true;
        }
        near.Clear();
        t.Position = pos;
        w.SyncCollider(this);
        foreach (var c in own) w.SyncCollider(c);
        var clock = SceneObject.Runtime.ClockState;
        float dt = clock.InPhysicsStep ? clock.PhysicsStep * clock.TimeScale : clock.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Flags = flags;
        return flags;
    }

    // The own list takes its size as the hierarchy's colliders join the world, not at the first move after.
    internal override void HierarchyColliderAdded()
    {
        if (world != null) RefreshOwn(world);
    }

    private void RefreshOwn(PhysicsWorld w)
    {
        // The own hierarchy's colliders, refreshed when colliders come or go anywhere.
        int v = w.StructureVersion;
        if (v == ownVersion) return;
        ownVersion = v;
        own.Clear();
        SceneObject.CollectInChildren(own);
    }

    private void SetShape(Vector3 c)
    {
        float half = (wB.Y - wA.Y) * 0.5f;
        wCenter = c;
        wA = c - Vectors.Up * half;
        wB = c + Vectors.Up * half;
    }

    private void Resolve(ref Vector3 pos, Vector3 offset, Vector3 sub, float skin, bool grounded, ref CollisionFlags flags)
    {
        float cosLimit = MathF.Cos(MathX.Clamp(SlopeLimit, 0f, 90f) * MathX.Deg2Rad);
        for (int iter = 0; iter < 4; iter++)
        {
            SetShape(pos + offset);
            float bestDepth = 0f;
            ContactPoint best = default;
            bool any = false;
            foreach (var c in near)
            {
                int k = Narrow.Collide(this, c, skin, buf);
                for (int i = 0; i < k; i++)
                {
                    var cp = buf[i];
                    if (cp.Depth <= -skin) continue;
                    if (cp.Normal.Y >= cosLimit) flags |= CollisionFlags.Below;
                    else if (cp.Normal.Y < -0.1f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    if (cp.Depth > bestDepth) { bestDepth = cp.Depth; best = cp; any = true; }
                }
            }
            if (!any || bestDepth < 1e-5f) return;
            var n = best.Normal;
            if (n.Y >= cosLimit)
            {
                pos.Y += bestDepth / MathF.Max(n.Y, 1e-3f);
                continue;
            }
            if (n.Y < -0.1f)
            {
                pos += n * bestDepth;
                continue;
            }
            var nh = new Vector3(n.X, 0f, n.Z);
            float nhLen = nh.Length();
            if (grounded && TryStep(ref pos, offset, best, nh, nhLen, sub, cosLimit)) continue;
            if (nhLen < 1e-4f) pos += n * bestDepth;
            else pos += nh / nhLen * (bestDepth / nhLen);
        }
        SetShape(pos + offset);
    }

    private bool TryStep(ref Vector3 pos, Vector3 offset, ContactPoint contact, Vector3 nh, float nhLen, Vector3 sub, float cosLimit)
    {
        if (StepOffset <= 0f || nhLen < 1e-4f) return false;
        // Only when walking into the obstacle.
        if (Vector3.Dot(new Vector3(sub.X, 0f, sub.Z), nh) >= 0f) return false;
        float bottom = pos.Y + offset.Y - (wB.Y - wA.Y) * 0.5f - wRadius;
        float rise = contact.Point.Y - bottom;
        if (rise <= 1e-3f || rise > StepOffset + 1e-3f) return false;
        var inward = -nh / nhLen;
        var origin = new Vector3(contact.Point.X, bottom + StepOffset + 0.01f, contact.Point.Z) + inward * MathF.Min(0.05f, wRadius * 0.25f);
        float reach = StepOffset + 0.02f;
        var hits = world!.RaycastAll(origin, -Vectors.Up, reach, LayerMask.All, TriggerQuery.Ignore);
        float bestT = float.PositiveInfinity;
        Vector3 bestN = default;
        foreach (var h in hits)
        {
            if (h.Collider == this || own.Contains(h.Collider!) || h.Distance >= bestT) continue;
            bestT = h.Distance;
            bestN = h.Normal;
        }
        if (float.IsPositiveInfinity(bestT) || bestN.Y < cosLimit) return false;
        float lift = origin.Y - bestT - bottom;
        if (lift <= 0f || lift > StepOffset + 0.01f) return false;
        pos.Y += lift + 1e-3f;
        return true;
    }
}
