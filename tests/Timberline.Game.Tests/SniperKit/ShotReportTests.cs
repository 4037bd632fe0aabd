using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Game.Kit;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

public sealed class ShotReportTests
{
    [Fact]
    public void A_gravity_bullet_homes_on_the_first_thing_on_its_path_never_on_one_behind_it()
    {
        // Two targets on the bullet's curved path, at 150 m and (where the path has fallen 1.26 m) at 400 m.
        using var host = KitFixture.Host();
        var near = KitFixture.Plate("Near", 150f, size: 2f);
        KitFixture.Plate("Far", 400f, size: 2f, y: -1.26f);
        host.Step();
        var b = KitFixture.Bullet(790f, gravity: true);
        host.Step();
        Assert.Same(near, b.targetLocked);
        host.Step(30);
        var hit = Assert.Single(RecordingReceiver.Hits, h => h.Name == "Near");
        // It struck the near one where its own path crosses it: 0.5 g t² below the line.
        float t = 150f / 790f;
        Assert.Equal(-0.5f * 9.81f * t * t, hit.Point.Y, 0.02f);

        // Nothing is locked behind a wall that is not a target: the bullet meets the wall first.
        RecordingReceiver.Hits.Clear();
        KitFixture.Plate("Wall", 100f, size: 4f, receiver: false);
        host.Step();
        var blocked = KitFixture.Bullet(790f, gravity: true);
        host.Step();
        Assert.Null(blocked.targetLocked);
    }

    [Fact]
    public void A_bullets_flight_time_counts_the_steps_it_flew_when_slow_motion_changes_the_step()
    {
        using var host = KitFixture.Host();
        KitFixture.Plate("Target", 150f, size: 4f);
        host.Step();
        float at = float.NaN;
        var b = KitFixture.Bullet(900f, setup: x => x.HitProcessed += (bullet, hit, _) => at = bullet.FlightTimeAt(hit.Point));
        host.Step(2);
        Clock.PhysicsStep = 0.004f; // a bullet-time camera slows the world down mid-flight
        host.Step(40);
        Clock.PhysicsStep = 0.02f;
        host.Step(40);
        Assert.Single(RecordingReceiver.Hits);
        Assert.Equal(150f / 900f, at, 0.002f);
    }

    [Fact]
    public void A_hit_reports_a_flight_time_that_is_the_bullets_own_and_the_species_in_one_spelling()
    {
        using var range = new SightingRange(0);
        var report = range.Hunter.Report;
        foreach (var (species, spelled) in new[] { ("WildBoar", "wild boar"), ("Deer", "deer") })
        {
            var animal = range.PlaceDeer(150f, species: species);
            range.ScopeIn();
            range.Ready();
            range.Settle(SightingRange.Chest(animal));
            Assert.NotEqual("", range.Fire());
            range.Host.Step();
            Assert.True(report.Hit);
            Assert.Equal($"Body shot: {spelled}", report.Lines[0]);
            var expected = Ballistics.Fly(range.Gun.MuzzleVelocity, range.Gun.ZeroElevation, report.Distance).Time;
            Assert.InRange(report.FlightTime, expected - 0.01f, expected + 0.01f);
            SceneObject.Destroy(animal);

            // A miss on the same species spells it the same way.
            animal = range.PlaceDeer(150f, species: species);
            range.Ready();
            range.Settle(SightingRange.Chest(animal), holdRight: -14f);
            Assert.Equal("", range.Fire());
            range.Host.Step();
            Assert.Contains($"of the {spelled} at 150 m", report.Lines[1]);
            SceneObject.Destroy(animal);
        }
    }

    [Fact]
    public void A_miss_says_how_far_it_passed_at_the_animals_range_and_the_hold_that_would_have_hit()
    {
        using var range = new SightingRange(0);
        var report = range.Hunter.Report;
        var deer = range.PlaceDeer(100f);
        range.ScopeIn();
        range.Ready();
        range.Settle(SightingRange.Chest(deer), holdUp: -4f, holdRight: 1f);
        Assert.Equal("", range.Fire());
        range.Host.Step();
        Assert.False(report.Hit);
        Assert.Equal("deer", report.Animal);
        Assert.Equal(100f, report.Distance, 1f);
        Assert.Equal("low", report.MissSide);
        Assert.InRange(report.MissCm, 38f, 44f);
        Assert.Equal(4f, report.HoldUp, 0.3f);
        Assert.Equal(-1f, report.HoldRight, 0.3f);
        Assert.Matches(@"^hold 4\.\d mil higher, 1\.\d mil left$", report.Lines[2]);

        // Held as the report says, the next shot hits.
        range.Ready();
        range.Settle(SightingRange.Chest(deer), holdUp: -4f + report.HoldUp, holdRight: 1f + report.HoldRight);
        Assert.Equal(SightingRange.ChestZone, range.Fire());
    }

    // Once a shot into the ground 26 m out was reported as having passed 4500 cm high of a deer: the nearest animal
    // to where the bullet ended, 52 m away and far off to the side. A shot aimed at no animal gives no figures; a
    // shot at an animal that strikes the ground short of it says so, with the hold.
    [Fact]
    public void A_shot_into_the_ground_reports_no_distance_or_miss_that_is_not_physical()
    {
        using var range = new SightingRange(0);
        var report = range.Hunter.Report;
        var aside = range.PlaceDeer(26f, across: 45f);
        range.Ready();
        range.Settle(new Vector3(0f, 0f, 26f));
        Assert.Equal("", range.Fire());
        range.Host.Step();
        Assert.False(report.Hit);
        Assert.Equal("no animal near the shot", report.Lines[1]);
        Assert.True(report.MissCm < 0f && report.Distance == 0f);
        SceneObject.Destroy(aside);

        var ahead = range.PlaceDeer(52f);
        range.Ready();
        range.Settle(new Vector3(0f, 0f, 35f));
        Assert.Equal("", range.Fire());
        range.Host.Step();
        Assert.Equal("struck the ground short of the deer at 52 m", report.Lines[1]);
        Assert.InRange(report.MissCm, 180f, 250f);
        Assert.InRange(report.HoldUp, 35f, 48f);
        Assert.StartsWith("hold ", report.Lines[2]);
    }
}
