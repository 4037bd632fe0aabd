// The hunter's walking: turns a requested world direction, a jump request and a speed multiplier into motion of
// the CharacterMover on the same object, with acceleration, gravity and jumping. It moves the mover in its frame
// hook with the frame's delta time (not in the physics step), so that the first-person view moves smoothly at any
// frame rate.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;

namespace Timberline.Engine.Movement;

/// <summary>Walks a <see cref="CharacterMover"/> from a requested direction: speeds by heading, acceleration, gravity, jumping.</summary>
public sealed class CharacterMotor : Behaviour
{
    [NotCloned] private CharacterMover? mover;
    [NotCloned] private Vector3 velocity;

    /// <summary>Requested movement as a world direction whose length (0 to 1) is the share of the full speed.</summary>
    public Vector3 InputMoveDirection { get; set; }

    /// <summary>While set, the character jumps whenever it stands on the ground.</summary>
    public bool InputJump { get; set; }

    /// <summary>When false, input is ignored (the character stops and only falls).</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>Top speed walking forward, m/s.</summary>
    public float MaxForwardSpeed { get; set; } = 6f;

    /// <summary>Top speed walking sideways, m/s.</summary>
    public float MaxSidewaysSpeed { get; set; } = 5f;

    /// <summary>Top speed walking backward, m/s.</summary>
    public float MaxBackwardsSpeed { get; set; } = 4f;

#pragma warning disable IDE1006 // The game's controller writes this name.
    /// <summary>Multiplier of the three walking speeds (a speed boost; 1 = none).</summary>
    public float boostMults { get; set; } = 1f;
#pragma warning restore IDE1006

    /// <summary>Downward acceleration in m/s² while airborne (default 20).</summary>
    public float Gravity { get; set; } = 20f;

    /// <summary>Fastest fall in m/s.</summary>
    public float MaxFallSpeed { get; set; } = 30f;

    /// <summary>Height of a jump in metres.</summary>
    public float JumpHeight { get; set; } = 1f;

    /// <summary>How fast the walking speed changes on the ground, m/s².</summary>
    public float GroundAcceleration { get; set; } = 30f;

    /// <summary>How fast the walking speed changes in the air, m/s².</summary>
    public float AirAcceleration { get; set; } = 10f;

    /// <summary>The motor's current velocity (horizontal part as actually moved, vertical part as falling or jumping).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded => mover?.IsGrounded ?? false;

    /// <summary>True from a jump until landing.</summary>
    [field: NotCloned] public bool IsJumping { get; private set; }

    /// <summary>The mover this motor drives (on the same object).</summary>
    public CharacterMover? Mover => mover ??= GetComponent<CharacterMover>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float dt = SceneObject.Runtime.ClockState.DeltaTime;
        if (dt > 0f) Advance(dt);
    }

    /// <summary>Runs the motor for <paramref name="dt"/> seconds (what the frame hook does; tools and tests may call it directly).</summary>
    public void Advance(float dt)
    {
        var m = Mover;
        if (m == null || !(dt > 0f)) return;
        bool grounded = m.IsGrounded;
        var desired = CanControl ? DesiredVelocity() : Vector3.Zero;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        float accel = (grounded ? GroundAcceleration : AirAcceleration) * dt;
        horizontal = Vectors.MoveTowards(horizontal, desired, accel);
        float vy = velocity.Y;
        if (grounded && !IsJumping)
        {
            // Pressed onto the ground so that walking down a slope stays on it.
            vy = MathF.Min(0f, vy) - Gravity * dt;
            vy = MathF.Max(vy, -MathF.Max(1f, Gravity * dt * 4f));
            if (CanControl && InputJump)
            {
                vy = MathF.Sqrt(2f * MathF.Max(0f, Gravity) * MathF.Max(0f, JumpHeight));
                IsJumping = true;
            }
        }
        else vy = MathF.Max(vy - Gravity * dt, -MaxFallSpeed);
        var motion = new Vector3(horizontal.X, vy, horizontal.Z) * dt;
        var start = Transform.Position;
        var flags = m.Move(motion);
        var moved = (Transform.Position - start) / dt;
        if ((flags & CollisionFlags.Below) != 0 && vy <= 0f) IsJumping = false;
        if ((flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;
        velocity = new Vector3(moved.X, vy, moved.Z);
    }

    private Vector3 DesiredVelocity()
    {
        var dir = InputMoveDirection;
        dir.Y = 0f;
        float amount = MathF.Min(1f, dir.Length());
        if (amount < 1e-4f) return Vector3.Zero;
        dir /= dir.Length();
        var fwd = Transform.Forward;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vectors.Forward;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float z = Vector3.Dot(dir, fwd), x = Vector3.Dot(dir, right);
        float zMax = z >= 0f ? MaxForwardSpeed : MaxBackwardsSpeed;
        float sx = MaxSidewaysSpeed > 0f ? x / MaxSidewaysSpeed : 0f;
        float sz = zMax > 0f ? z / zMax : 0f;
        float inv = MathF.Sqrt(sx * sx + sz * sz);
        float top = inv > 1e-6f ? 1f / inv : 0f;
        return dir * (top * amount * MathF.Max(0f, boostMults));
    }
}
