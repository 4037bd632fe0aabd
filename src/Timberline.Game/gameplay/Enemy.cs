// A huntable animal's own mind: it wanders from target to target, choosing every few hundred frames whether to
// walk, run or stand, turns smoothly toward its target, falls under its own gravity and plays the matching clip.
// It never notices the hunter. When the damage manager decides it has died, Dead() stops it once, counts the kill
// and takes its marker off the minimap.
using System.Numerics;
using Timberline.Engine.Animation;
using Timberline.Engine.Audio;
using Timberline.Engine.Core;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Engine.Physics;

namespace Timberline.Game;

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

    private float fallvelocity;
    private Vector3 moveDirection;
    private Vector3 targetPosition;
    private int state;
    private bool isDead;
    private bool isGrounded;
    [NotCloned] private CharacterMover? characterController;
    [NotCloned] private AnimationPlayer? animation;

    /// <summary>Current behaviour: 0 walk, 1 run, 2 to 4 idle.</summary>
    public int State => state;

    /// <summary>The current wander target.</summary>
    public Vector3 TargetPosition => targetPosition;

    /// <summary>Vertical speed before <see cref="Speed"/>; negative is down.</summary>
    public float FallVelocity => fallvelocity;

    /// <summary>True once <see cref="Dead"/> has run.</summary>
    public bool IsDead => isDead;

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
        foreach (var clip in new[] { WalkPose, RunPose, IdlePose, DeathPose })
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
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (isDead) return;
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
        }

        isGrounded = GroundChecking();

        float dt = Clock.DeltaTime;
        var position = Transform.Position;
        targetPosition.Y = position.Y;
        var toTarget = targetPosition - position;
        float distance = toTarget.Length();
        var dir = distance > 0f ? toTarget / distance : Vector3.Zero;
        var look = dir == Vector3.Zero ? Quaternion.Identity : Rotations.Look(dir);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, MathX.Clamp01(2f * dt));

        switch (state)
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

        moveDirection.Y = fallvelocity;
        characterController?.Move(moveDirection * Speed * dt);

        if (!isGrounded) fallvelocity += GravityMult * Gravity * dt;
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
        var player = (Myself ?? Transform).SceneObject.GetComponent<AnimationPlayer>();
        player?.Play(DeathPose);
        if (AllMenus.HasInstance) AllMenus.Instance.gameplayui?.GetComponent<GameplayData>()?.AnimalDead();
        if (GameManager.HasInstance) GameManager.Instance.map?.GetComponent<Map>()?.RemoveEnemy(Transform);
    }
}
