using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Kit;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

public sealed class BulletTests
{
    [Fact]
    public void A_target_within_the_first_ray_is_hit_on_the_first_frame_before_the_bullet_moves()
    {
        using var host = KitFixture.Host();
        KitFixture.Plate("near", 12f);
        var b = KitFixture.Bullet();
        host.Step();
        var hit = Assert.Single(RecordingReceiver.Hits);
        Assert.Equal("near", hit.Name);
        Assert.True(b.firsthited);
        Assert.False(b.hited);
        Assert.True(b.destroyed);
        Assert.Equal(12f - 0.025f, hit.Point.Z, 3);
    }

    [Fact]
    public void Running_rays_hand_a_step_of_hits_over_nearest_first_up_to_the_hit_count_limit()
    {
        using var host = KitFixture.Host();
        // Created far to near, so the engine's raw order is not the distance order.
        for (int i = 4; i >= 0; i--) KitFixture.Plate("plate" + i, 40f + i);
        var b = KitFixture.Bullet(setup: b => { b.DestroyWhenHit = false; b.HitCountMax = 3; });
        host.Step(6);
        Assert.Equal(new[] { "plate0", "plate1", "plate2" }, RecordingReceiver.Hits.Select(h => h.Name));
        Assert.True(b.hited);
        Assert.False(b.firsthited);
        Assert.Equal(3, b.hitcount);
        Assert.True(b.destroyed);
    }

    [Theory]
    [InlineData(12f)] // both within the first ray
    [InlineData(40f)] // both within one running ray
    public void A_bullet_that_ends_at_its_first_hit_strikes_nothing_behind_it_on_the_same_ray(float z)
    {
        // Two animals standing one behind the other: one shot must not drop both.
        using var host = KitFixture.Host();
        KitFixture.Plate("behind", z + 0.8f);
        KitFixture.Plate("front", z);
        var b = KitFixture.Bullet();
        host.Step(6);
        Assert.Equal(new[] { "front" }, RecordingReceiver.Hits.Select(h => h.Name));
        Assert.Equal(1, b.hitcount);
        Assert.True(b.destroyed);
    }

    [Fact]
    public void Player_colliders_are_passed_through_a_scene_collider_ends_the_bullet_and_no_collider_is_struck_twice()
    {
        using var host = KitFixture.Host();
        KitFixture.Plate("hunter", 30f, tag: "Player");
        KitFixture.Plate("thick", 50f, thickness: 20f); // overlapped by consecutive rays
        KitFixture.Plate("wall", 90f, tag: "scene");
        KitFixture.Plate("behind", 110f);
        var b = KitFixture.Bullet(setup: b => b.DestroyWhenHit = false);
        host.Step(12);
        Assert.Equal(new[] { "thick", "wall" }, RecordingReceiver.Hits.Select(h => h.Name));
        Assert.True(b.destroyed);
    }

    [Fact]
    public void A_collider_behind_the_start_is_ignored_though_the_first_running_ray_crosses_it()
    {
        using var host = KitFixture.Host();
        // The bullet has not moved at its first step, so that ray (at least 2 m) reaches back behind the muzzle.
        KitFixture.Plate("behind", -1f);
        KitFixture.Plate("ahead", 30f);
        var b = KitFixture.Bullet();
        host.Step(4);
        Assert.Equal(new[] { "ahead" }, RecordingReceiver.Hits.Select(h => h.Name));
    }

    public static TheoryData<float> Phases()
    {
        var d = new TheoryData<float>();
        for (int i = 0; i <= 20; i++) d.Add(i / 20f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void At_790_metres_a_second_a_5_cm_plate_is_struck_at_every_phase_of_the_step(float phase)
    {
        // 1/60 s frames over 0.02 s steps: frames with no step and frames with one step both occur.
        using var host = KitFixture.Host(1f / 60f);
        float stepLength = 790f * 0.02f;
        float z = 60f + phase * stepLength;
        KitFixture.Plate("plate", z);
        KitFixture.Bullet();
        host.Step(30);
        var hit = Assert.Single(RecordingReceiver.Hits);
        Assert.Equal(z - 0.025f, hit.Point.Z, 0.001f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.7f)]
    public void A_step_that_grows_in_flight_leaves_no_gap(float phase)
    {
        // Slow motion ending: the step grows tenfold between two rays, so last step's length would fall short.
        using var host = KitFixture.Host(1f / 60f);
        Clock.PhysicsStep = 0.002f;
        KitFixture.Plate("plate", 40f + phase * 15.8f);
        KitFixture.Bullet();
        host.Step(10);
        Clock.PhysicsStep = 0.02f;
        host.Step(30);
        Assert.Single(RecordingReceiver.Hits);
    }

    [Fact]
    public void Drop_and_wind_drift_at_300_m_match_the_worked_values()
    {
        using var host = KitFixture.Host();
        var env = new SceneObject("Environment");
        env.AddComponent<AS_Environment>(e => e.WindSpeed = new Vector3(2f, 0f, 0f));
        env.AddComponent<AS_SniperManager>();
        KitFixture.Plate("target", 300f, thickness: 0.1f, size: 20f);
        var b = KitFixture.Bullet(gravity: true);
        Assert.Equal(new Vector3(2f, 0f, 0f), b.WindSpeed);
        host.Step(30);
        var hit = Assert.Single(RecordingReceiver.Hits);

        // Worked value: t = 300 / 790 = 0.380 s; drop = g t^2 / 2 = 0.707 m; drift = w t^2 / 2 = 0.144 m. Steps of
        // 0.02 s may add up to g dt t / 2 = 3.7 cm of drop (0.8 cm of drift) depending on where velocity changes.
        float t = 300f / 790f, dt = 0.02f;
        float drop = 9.81f * t * t / 2f, drift = 2f * t * t / 2f;
        Assert.InRange(-hit.Point.Y, drop - 0.005f, drop + 9.81f * dt * t / 2f + 0.005f);
        Assert.InRange(hit.Point.X, drift - 0.005f, drift + 2f * dt * t / 2f + 0.005f);
    }
}
