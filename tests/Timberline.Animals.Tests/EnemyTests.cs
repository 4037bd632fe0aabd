/*
 * Checks the wandering, falling and dying of one animal at a time, frame by frame on a headless
 * host. Each test starts a scene, lays a floor where the animal must stand, steps a fixed number
 * of frames and compares the animal with values replayed from the same seed or worked out by hand.
 * Those values hinge on the exact number of frames stepped, so an extra step shifts them.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Animals;
using Xunit;

namespace Timberline.Animals.Tests;

public sealed class EnemyTests
{
    [Fact]
    public void Decisions_are_counted_in_frames_from_the_first_frame_and_step_from_the_previous_target()
    {
        const ulong Seed = 17;
        using var host = AnimalScene.Start(Seed);
        AnimalScene.Floor();
        var start = new Vector3(3f, 0.05f, -4f);
        var animal = AnimalScene.Bare(start);
        // A second source on the scene's seed, read through EnemyDraws in step with the animal's
        // own draws. One more draw from the scene's source ahead of a decision would make the two
        // disagree.
        var replay = new RandomSource(Seed);

        host.Step();
        var first = EnemyDraws.Draw(replay);
        Assert.InRange(first.Think, 200, 499);
        Assert.Equal(first.Think, animal.timethink);
        Assert.Equal(first.State, animal.State);
        Assert.Equal(start.X + first.Dx, animal.TargetPosition.X, 4);
        Assert.Equal(start.Z + first.Dz, animal.TargetPosition.Z, 4);
        Assert.InRange(Math.Abs(first.Dx), 0, 20);

        // The deciding frame does not count: the decision holds for timethink more frames, then the next is drawn
        // from the previous target, whether or not the animal got there.
        var target = animal.TargetPosition;
        // For a Think of 200 the count reads 200 after frame 1 and 0 after frame 201, and frame
        // 202 draws again.
        host.Step(first.Think);
        Assert.Equal(0, animal.timethink);
        Assert.Equal(target.X, animal.TargetPosition.X, 4);
        host.Step();
        var second = EnemyDraws.Draw(replay);
        Assert.Equal(second.Think, animal.timethink);
        Assert.Equal(second.State, animal.State);
        Assert.Equal(target.X + second.Dx, animal.TargetPosition.X, 4);
        Assert.Equal(target.Z + second.Dz, animal.TargetPosition.Z, 4);
    }

    [Fact]
    public void An_airborne_animal_falls_at_ninety_times_its_gravity_factor_and_its_fall_speed_is_kept_on_landing()
    {
        using var host = AnimalScene.Start();
        var animal = AnimalScene.Bare(new Vector3(0f, 500f, 0f), speed: 3f);
        animal.GravityMult = 0.5f;
        // 90 × 0.5 gives 45 a second, so eleven frames at 60 a second reach -8.25.
        host.Step(11);
        // The first frame draws and moves before gravity acts; each of the eleven frames then adds -45 × dt.
        Assert.Equal(-45f * 11f / 60f, animal.FallVelocity, 3);
        // The next frame moves at the speed gained so far, before its own gravity is added: 8.25 ×
        // 3 / 60 is a drop of about 0.41.
        float y0 = animal.Transform.Position.Y;
        host.Step();
        // The move is the fall speed × Speed × dt.
        Assert.Equal(y0 - 45f * 11f / 60f * 3f / 60f, animal.Transform.Position.Y, 2);
        // Ends the first scene before the second starts. The using declaration disposes this host
        // again when the method ends, so Dispose has to bear a second call.
        host.Dispose();

        using var host2 = AnimalScene.Start();
        AnimalScene.Floor();
        var lander = AnimalScene.Bare(new Vector3(0f, 1.5f, 0f));
        host2.Step(120);
        Assert.True(lander.IsGrounded);
        Assert.True(lander.FallVelocity < -1f, $"the fall speed was reset to {lander.FallVelocity}");
        Assert.InRange(lander.Transform.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void Dead_stops_the_animal_once_and_plays_its_death_clip()
    {
        using var host = AnimalScene.Start();
        AnimalScene.Floor();
        var template = AnimalTemplates.Build("Deer")!;
        var deer = SceneObject.Clone(template.Root, new Vector3(0f, 0.02f, 0f), Quaternion.Identity);
        deer.SetActive(true);
        var enemy = deer.GetComponent<Enemy>()!;
        host.Step(60);
        var player = deer.GetComponentInChildren<Timberline.Engine.Animation.AnimationPlayer>()!;
        enemy.Dead();
        enemy.Dead();
        Assert.True(enemy.IsDead);
        Assert.True(player.IsClipPlaying(AnimalClips.Death));
        Assert.False(player.IsClipPlaying(AnimalClips.Walk) || player.IsClipPlaying(AnimalClips.Idle));
        var at = deer.Transform.Position;
        // A running countdown would change over the ninety frames, so an equal count shows that
        // deciding has stopped as well as moving.
        int think = enemy.timethink;
        host.Step(90);
        Assert.Equal(at, deer.Transform.Position);
        Assert.Equal(think, enemy.timethink);
    }
}
