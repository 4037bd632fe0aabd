// How a dead body falls and comes to rest. As the legs give way the torso is turned over onto one side (on a slope
// the downhill one, so the back goes down the slope and the legs lie across it; on the flat the side it was pushed
// toward); a body that comes down on its chest or its back is rolled on onto a side. Once every part has been nearly still for a moment, or at
// the latest after SettleSeconds, the whole body is put to sleep where it lies: it neither trembles nor creeps down
// the slope, and costs the physics nothing more. Something moving that strikes it wakes it again.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Mathematics;

namespace Timberline.Game.Animals;

/// <summary>Tips a fresh dead body onto its side and puts it to sleep once it lies still.</summary>
public sealed class DeadBodyRest : Behaviour
{
    /// <summary>Turning speed (radians a second) the torso is brought to about its length while it tips; 0 drops it on its chest.</summary>
    public float TippingSpeed = 2.2f;

    /// <summary>Seconds after the death until which the torso is helped over.</summary>
    public float TippingSeconds = 0.5f;

    /// <summary>Seconds after the death from which the body's motion is braked hard (a heavy body does not rock for long).</summary>
    public float BrakeSeconds = 1.6f;

    /// <summary>Speed (m/s) below which a part counts as still, its turning counted at its size.</summary>
    public float StillSpeed = 0.15f;

    /// <summary>Seconds every part must stay still before the body is put to sleep.</summary>
    public float StillSeconds = 0.3f;

    /// <summary>Seconds after the death by which the body is put to sleep whatever it does.</summary>
    public float SettleSeconds = 3.5f;

    /// <summary>The torso's bone names: the ones the tipping turns.</summary>
    public string[] Torso = { "Hips", "Chest" };

    [NotCloned] private readonly List<RigidBody> parts = new();
    [NotCloned] private readonly List<(Vector3 Axis, float Length, float Girth)> reach = new();
    [NotCloned] private readonly List<RigidBody> torso = new();
    [NotCloned] private float elapsed, still;
    [NotCloned] private bool braked;
    [NotCloned] private Vector3 rollAxis;
    [NotCloned] private float side = 1f;

    /// <summary>True once the body has been put to sleep where it lies.</summary>
    [field: NotCloned] public bool Resting { get; private set; }

    /// <summary>Seconds from the death to the moment it was put to sleep (0 before).</summary>
    [field: NotCloned] public float RestSeconds { get; private set; }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        foreach (var body in GetComponentsInChildren<RigidBody>())
        {
            if (!body.IsActiveAndEnabled) continue;
            parts.Add(body);
            reach.Add(Reach(body.GetComponent<Collider>()));
            if (Array.IndexOf(Torso, body.SceneObject.Name) >= 0) torso.Add(body);
        }
        LiftOutOfTheLand();
        if (torso.Count == 0 || TippingSpeed <= 0f) return;
        var lead = torso[0].Transform;
        var right = lead.Right;
        // The side the body falls onto: the downhill one, else the one its push goes toward, else its right.
        var down = Downhill(lead.Position);
        var push = GetComponent<RagdollForce>()?.startingVelocity ?? Vector3.Zero;
        float toward = down.LengthSquared() > 0.0025f ? Vector3.Dot(right, down) : Vector3.Dot(right, push);
        side = MathF.Abs(toward) < 1e-4f ? 1f : MathF.Sign(toward);
        // Turning about -forward moves the top toward +right.
        rollAxis = -lead.Forward * side;
    }

    // A part's long axis (its own space), half its length and its girth: a limb turning end over end moves its tip,
    // one rolling about its length only its skin.
    private static (Vector3 Axis, float Length, float Girth) Reach(Collider? c) => c switch
    {
        CapsuleCollider k => (k.Direction switch { CapsuleAxis.X => Vectors.Right, CapsuleAxis.Y => Vectors.Up, _ => Vectors.Forward },
            k.Height * 0.5f, k.Radius),
        SphereCollider s => (Vectors.Up, s.Radius, s.Radius),
        BoxCollider b => (Vectors.Forward, b.Size.Length() * 0.5f, b.Size.Length() * 0.5f),
        _ => (Vectors.Up, 0.1f, 0.1f),
    };

    // The fastest speed of the part's material: its centre's speed plus its turning at its tip and at its skin.
    private static float Speed(RigidBody p, (Vector3 Axis, float Length, float Girth) r)
    {
        var w = p.AngularVelocity * MathX.Deg2Rad;
        var axis = Vector3.Transform(r.Axis, p.Transform.Rotation);
        float along = Vector3.Dot(w, axis);
        var across = w - axis * along;
        return p.Velocity.Length() + across.Length() * r.Length + MathF.Abs(along) * r.Girth;
    }

    // An animal standing across a slope has its uphill hooves in the land; the body starts lifted clear of it, or the
    // land would throw those legs out.
    private void LiftOutOfTheLand()
    {
        var ground = Engine.Landforms.Terrain.Active;
        if (ground == null) return;
        float deepest = 0f;
        foreach (var p in parts)
        {
            var c = p.GetComponent<Collider>();
            if (c == null) continue;
            var b = c.Bounds;
            var centre = b.Center;
            if (!ground.Covers(centre.X, centre.Z)) continue;
            deepest = MathF.Max(deepest, ground.HeightAt(centre.X, centre.Z) - b.Min.Y);
        }
        if (deepest > 0.02f) Transform.Position += Vectors.Up * deepest;
    }

    // The horizontal part of the land's normal under a point: it points down the slope, its length the slope's sine.
    private Vector3 Downhill(Vector3 at)
    {
        var n = GroundNormal(at);
        return new Vector3(n.X, 0f, n.Z);
    }

    // The normal of the land (or of the nearest solid that is not the body itself) under a point.
    private Vector3 GroundNormal(Vector3 at)
    {
        var ground = Engine.Landforms.Terrain.Active;
        if (ground != null && ground.Covers(at.X, at.Z)) return ground.NormalAt(at.X, at.Z);
        float best = float.PositiveInfinity;
        var normal = Vectors.Up;
        foreach (var hit in Physics.RaycastAll(at + Vectors.Up * 0.5f, -Vectors.Up, 4f, LayerMask.All, TriggerQuery.Ignore))
        {
            if (hit.Distance >= best || hit.Collider == null || hit.Collider.Transform.IsChildOf(Transform)) continue;
            best = hit.Distance;
            normal = hit.Normal;
        }
        return normal;
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (Resting || parts.Count == 0) return;
        float dt = Clock.DeltaTime;
        elapsed += dt;
        bool steering = elapsed < SettleSeconds - 1f && torso.Count > 0;
        bool onASide = !steering || Steer(torso[0]);
        if (!braked && elapsed >= BrakeSeconds)
        {
            braked = true;
            foreach (var p in parts)
            {
                p.Drag = MathF.Max(p.Drag, 2f);
                p.AngularDrag = MathF.Max(p.AngularDrag, 10f);
            }
        }
        float worst = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.IsSleeping) continue;
            worst = MathF.Max(worst, Speed(p, reach[i]));
        }
        still = worst < StillSpeed ? still + dt : 0f;
        if (still >= StillSeconds && onASide || elapsed >= SettleSeconds) Rest();
    }

    // The torso's roll onto a side. While the body tips, it is turned over until it lies nearly on its side; a
    // roll that carries on past the side toward the back is braked; afterwards a body that came down on its chest
    // or its back is rolled on over onto a side: a dead animal lies on its side, neither propped up on its legs with
    // the head held high nor legs up. True when the body lies on a side.
    private bool Steer(RigidBody lead)
    {
        var t = lead.Transform;
        var n = GroundNormal(t.Position);
        var up = t.Up;
        float upright = Vector3.Dot(up, n);
        var forward = t.Forward;
        Vector3 axis = Vector3.Zero;
        if (elapsed <= TippingSeconds) { if (upright > 0.35f) axis = rollAxis; }
        else if (upright > 0.55f) axis = -forward * side;
        // On the back: on over to the flank that is already the lower (turning about +forward lowers the left).
        else if (upright < -0.25f) axis = forward * (Vector3.Dot(t.Right, n) < 0f ? 1f : -1f);
        foreach (var p in torso)
        {
            var w = p.AngularVelocity * MathX.Deg2Rad;
            if (axis != Vector3.Zero)
            {
                float now = Vector3.Dot(w, axis);
                if (now < TippingSpeed) p.AddTorque(axis * ((TippingSpeed - now) * 0.4f * MathX.Rad2Deg), ForceMode.VelocityChange);
            }
            else if (upright < 0.15f && Vector3.Dot(Vector3.Cross(w, up), n) < 0f)
            {
                // Rolling on toward the back: take out most of the roll about the body's length.
                float roll = Vector3.Dot(w, forward);
                p.AddTorque(-forward * (roll * 0.4f * MathX.Rad2Deg), ForceMode.VelocityChange);
            }
        }
        return upright >= -0.25f && upright <= 0.55f;
    }

    private void Rest()
    {
        foreach (var p in parts)
            if (p.IsActiveAndEnabled) p.Sleep();
        Resting = true;
        RestSeconds = elapsed;
        var root = parts[0].Transform.Position;
        GameTrace.Event("body_rest").Add("body", SceneObject.Name).Add("seconds", elapsed)
            .Add("x", root.X).Add("y", root.Y).Add("z", root.Z).End();
    }
}
