// A huntable animal's own mind: it wanders from target to target, choosing every few hundred frames whether to
// walk, run or stand, turns smoothly toward its target, falls under its own gravity and plays the matching clip.
// A walker that reaches its target stands on it until the next choice. It never leaves the land: past the terrain's
// edge or below its surface, it is put back on top; and it never walks up the land steeper than its limit.
// Its senses (AnimalSenses), when it has them, come after each frame's decision: while they are disturbed they move
// it themselves and the wandering waits (its decisions still drawn on their frames). When the damage manager
// decides it has died, Dead() stops it once, counts the kill and takes its marker off the minimap.
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Landforms;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Game.Core;
using Timberline.Game.Hunt;

namespace Timberline.Game.Animals;

/// <summary>The wandering behaviour of an animal; sits on the animal's root beside its <see cref="CharacterMover"/>.</summary>
public sealed class Enemy : Behaviour
{
    /// <summary>The animals' gravity, units per second squared before <see cref="Speed"/>.</summary>
    public const float Gravity = -90f;

    /// <summary>Multiplier of <see cref="Gravity"/>.</summary>
    public float GravityMult = 1f;

    /// <summary>How fast the movement direction turns toward the target, per second.</summary>
    public float Slip = 10f;

    /// <summary>Extra factor on <see cref="Slip"/> while running.</summary>
    public float run = 1f;

    /// <summary>The object whose animation player plays the clips (the model); the animal itself when unset.</summary>
    public Transform? Myself;

    /// <summary>Factor on the whole movement, the fall included.</summary>
    public float Speed = 3f;

    /// <summary>Footfall sounds of the species (kept with the animal; the wandering itself plays none).</summary>
    public List<AudioClip> footstepSound = new();

    /// <summary>Frames left until the next decision.</summary>
    public int timethink;

    /// <summary>Clip of the walk behaviour.</summary>
    public string WalkPose = "Walk";

    /// <summary>Clip of the run behaviour.</summary>
    public string RunPose = "Run";

    /// <summary>Clip of the idle behaviour.</summary>
    public string IdlePose = "Idle";

    /// <summary>Clip played on death.</summary>
    public string DeathPose = "Death";

    /// <summary>The downward ground probe reaches this far plus 0.1.</summary>
    public float DistanceToGround = 0.1f;

    /// <summary>Steepest slope of the land it walks up, degrees (90: any).</summary>
    public float SlopeLimit = 90f;

    /// <summary>How far below the land's surface an animal's feet may sink before it is stood back on top.</summary>
    public const float FallBelowLand = 0.25f;

    private float fallvelocity;
    private bool arrived;
    private Vector3 moveDirection;
    private Vector3 targetPosition;
    private int state;
    private bool isDead;
    private bool isGrounded;
    [NotCloned] private CharacterMover? characterController;
    [NotCloned] private AnimationPlayer? animation;
    [NotCloned] private AnimalSenses? senses;

    /// <summary>Current behaviour: 0 walk, 1 run, 2 to 4 idle.</summary>
    public int State => state;

    /// <summary>The current wander target.</summary>
    public Vector3 TargetPosition => targetPosition;

    /// <summary>Vertical speed before <see cref="Speed"/>; negative is down.</summary>
    public float FallVelocity => fallvelocity;

    /// <summary>True once <see cref="Dead"/> has run.</summary>
    public bool IsDead => isDead;

    /// <summary>True once the animal stopped on its wander target; cleared by the next decision.</summary>
    public bool Arrived => arrived;

    /// <summary>Result of the last ground check.</summary>
    public bool IsGrounded => isGrounded;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // The animation player makes its clip states and binds their bones the first time each clip plays, and the
        // mover sizes its lists of nearby colliders on its first move. Doing both here, as the animal appears (a move
        // of nothing only settles it where it stands), keeps that work and its allocations out of the hunt's frames.
        GetComponent<CharacterMover>()?.Move(Vector3.Zero);
        var player = (Myself ?? Transform).SceneObject.GetComponent<AnimationPlayer>();
        if (player == null || player.IsPlaying) return;
        foreach (var clip in new[] { WalkPose, RunPose, IdlePose, AnimalSenses.AlertPose, DeathPose })
        {
            if (!player.HasClip(clip)) continue;
            player.Play(clip);
            player.Sample();
        }
        player.Stop();
        player.Sample();
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        Myself ??= Transform;
        characterController = GetComponent<CharacterMover>();
        animation = Myself.SceneObject.GetComponent<AnimationPlayer>();
        animation?.PlayQueued(IdlePose);
        targetPosition = Transform.Position;
        senses = GetComponent<AnimalSenses>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (isDead) return;
        Decide();
        // A disturbed animal's senses move it; its decisions are still drawn on their frames (and dropped when it
        // calms), so the random numbers go on as they would.
        if (senses != null && senses.IsActiveAndEnabled && senses.Steer(this)) return;
        Wander();
    }

    private void Decide()
    {
        if (timethink > 0)
        {
            timethink--;
        }
        else
        {
            int dx = Rng.Int(Rng.Int(-20, -15), Rng.Int(20, 15));
            int dz = Rng.Int(Rng.Int(-20, -15), Rng.Int(20, 15));
            targetPosition = new Vector3(targetPosition.X + dx, 0f, targetPosition.Z + dz);
            timethink = Rng.Int(200, 500);
            state = Rng.Int(0, 5);
            arrived = false;
        }
    }

    private void Wander()
    {
        isGrounded = GroundChecking();

        float dt = Clock.DeltaTime;
        var position = Transform.Position;
        targetPosition.Y = position.Y;
        var toTarget = targetPosition - position;
        float distance = toTarget.Length();
        var dir = distance > 1e-4f ? toTarget / distance : Vector3.Zero;
        if (!arrived && dir != Vector3.Zero)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Rotations.Look(dir), MathX.Clamp01(2f * dt));

        switch (arrived ? -1 : state)
        {
            case 0:
                animation?.CrossFade(WalkPose, 0.3f);
                moveDirection = Vector3.Lerp(moveDirection, dir, MathX.Clamp01(dt * Slip));
                break;
            case 1:
                animation?.CrossFade(RunPose, 0.3f);
                moveDirection = Vector3.Lerp(moveDirection, dir, MathX.Clamp01(dt * Slip * run));
                break;
            default:
                animation?.CrossFade(IdlePose, 0.3f);
                moveDirection = Vector3.Zero;
                break;
        }

        moveDirection.Y = 0f;
        var motion = moveDirection * Speed * dt;
        // Within this frame's step of the target: stop on it (rather than step over it and back every frame on a long
        // frame) and stand there until the next decision.
        if (!arrived && state <= 1 && distance <= motion.Length())
        {
            motion = toTarget;
            moveDirection = Vector3.Zero;
            arrived = true;
        }
        Advance(motion, dt);
    }

    /// <summary>Runs (or walks) along <paramref name="heading"/> at <paramref name="pace"/> times the speed, playing <paramref name="clip"/>: the senses' flight.</summary>
    public void Drive(Vector3 heading, float pace, string clip)
    {
        if (isDead) return;
        isGrounded = GroundChecking();
        float dt = Clock.DeltaTime;
        heading.Y = 0f;
        if (heading.LengthSquared() > 1e-6f)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Rotations.Look(Vector3.Normalize(heading)), MathX.Clamp01(6f * dt));
        Play(clip);
        moveDirection = Vector3.Lerp(moveDirection, heading, MathX.Clamp01(dt * Slip * run));
        moveDirection.Y = 0f;
        Advance(moveDirection * Speed * pace * dt, dt);
    }

    /// <summary>Stands still, turning to face <paramref name="toward"/>, playing <paramref name="clip"/>: the senses' stare.</summary>
    public void Stand(Vector3 toward, string clip)
    {
        if (isDead) return;
        isGrounded = GroundChecking();
        float dt = Clock.DeltaTime;
        var to = toward - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Rotations.Look(Vector3.Normalize(to)), MathX.Clamp01(4f * dt));
        Play(clip);
        moveDirection = Vector3.Zero;
        Advance(Vector3.Zero, dt);
    }

    /// <summary>Takes up the wandering again toward <paramref name="target"/> (where it stands: it waits there for its next decision).</summary>
    public void Resume(Vector3 target)
    {
        targetPosition = target;
        moveDirection = Vector3.Zero;
        arrived = false;
    }

    private void Play(string clip)
    {
        if (animation == null) return;
        animation.CrossFade(animation.HasClip(clip) ? clip : IdlePose, 0.25f);
    }

    // The move of a frame: never up a slope of the land past the limit, then the fall, and kept on the land.
    private void Advance(Vector3 motion, float dt)
    {
        motion = HoldOnSlope(motion);
        motion.Y = fallvelocity * Speed * dt;
        var before = Transform.Position;
        characterController?.Move(motion);
        KeepOnLand();
        UndoSteepClimb(before);

        if (!isGrounded) fallvelocity += GravityMult * Gravity * dt;
    }

    /// <summary>How far ahead (metres) the land's rise is measured.</summary>
    public const float SlopeProbe = 0.75f;

    // The mover slides along what it meets, so the move it made is checked too: one that went up the land faster than
    // the limit is taken back.
    private void UndoSteepClimb(Vector3 before)
    {
        if (SlopeLimit >= 89.9f) return;
        var land = Terrain.Active;
        if (land == null) return;
        var p = Transform.Position;
        float dx = p.X - before.X, dz = p.Z - before.Z, h = MathF.Sqrt(dx * dx + dz * dz);
        if (h < 1e-5f || !land.Covers(p.X, p.Z) || !land.Covers(before.X, before.Z)) return;
        float rise = land.HeightAt(p.X, p.Z) - land.HeightAt(before.X, before.Z);
        if (rise > 0f && rise / h > MathF.Tan(SlopeLimit * MathX.Deg2Rad)) Transform.Position = before;
    }

    // A step uphill where the land ahead rises faster than the limit is not taken.
    private Vector3 HoldOnSlope(Vector3 motion)
    {
        if (SlopeLimit >= 89.9f) return motion;
        var land = Terrain.Active;
        float h = MathF.Sqrt(motion.X * motion.X + motion.Z * motion.Z);
        if (land == null || h < 1e-6f) return motion;
        var p = Transform.Position;
        float reach = MathF.Max(h, SlopeProbe);
        float ax = p.X + motion.X / h * reach, az = p.Z + motion.Z / h * reach;
        if (!land.Covers(ax, az) || !land.Covers(p.X, p.Z)) return motion;
        float rise = land.HeightAt(ax, az) - land.HeightAt(p.X, p.Z);
        if (rise <= 0f || rise / reach <= MathF.Tan(SlopeLimit * MathX.Deg2Rad)) return motion;
        return new Vector3(0f, motion.Y, 0f);
    }

    // A live animal never leaves the land: one that slid past the terrain's edge is put back inside it, and one that
    // fell below the surface (a steep cliff or a rock pushing it down) is stood back on top with its fall stopped.
    private void KeepOnLand()
    {
        var land = Terrain.Active;
        if (land == null) return;
        var p = Transform.Position;
        var box = land.WorldBounds;
        float margin = characterController != null ? characterController.Radius : 0.5f;
        var inside = new Vector3(
            MathF.Min(MathF.Max(p.X, box.Min.X + margin), MathF.Max(box.Min.X + margin, box.Max.X - margin)),
            p.Y,
            MathF.Min(MathF.Max(p.Z, box.Min.Z + margin), MathF.Max(box.Min.Z + margin, box.Max.Z - margin)));
        float ground = land.HeightAt(inside.X, inside.Z);
        bool below = p.Y < ground - FallBelowLand;
        if (inside.X == p.X && inside.Z == p.Z && !below) return;
        if (below)
        {
            inside.Y = ground;
            fallvelocity = 0f;
        }
        Transform.Position = inside;
    }

    /// <summary>Whether the animal stands on ground: its last move touched ground below, or a short ray down finds some.</summary>
    public bool GroundChecking()
    {
        var collider = GetComponent<Collider>();
        if (collider == null) return false;
        if (characterController != null && (characterController.Flags & CollisionFlags.Below) != 0) return true;
        return Physics.Raycast(collider.Bounds.Center, -Vectors.Up, DistanceToGround + 0.1f);
    }

    /// <summary>The animal has died: stops the wandering, plays the death clip, counts the kill and removes its minimap marker. Only the first call acts.</summary>
    public void Dead()
    {
        if (isDead) return;
        isDead = true;
        Timberline.Game.Hunt.HuntTrace.Kill(SceneObject);
        var player = (Myself ?? Transform).SceneObject.GetComponent<AnimationPlayer>();
        player?.Play(DeathPose);
        GameplayData.OnHud?.AnimalDead();
        if (GameManager.HasInstance) GameManager.Instance.map?.GetComponent<Map>()?.RemoveEnemy(Transform);
    }
}
