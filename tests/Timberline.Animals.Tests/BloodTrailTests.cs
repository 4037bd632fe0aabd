/*
 * Wounds a deer with a real shot from the hunter's rifle, then checks the blood marks from the
 * first splash to their fading. FireAt turns the hunter's view and taps the HUD's fire button, so
 * the shot takes the path a player's does. The test reads the shared BloodTrail.Marks in stages:
 * absent before the hit, a splash at the spot, drops along the run, then alpha and age. The stages
 * depend on their order, because the splash count and the first mark's birth time are used again
 * later.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Xunit;
using static Timberline.Animals.Tests.SensesTests;

namespace Timberline.Animals.Tests;

/// <summary>The blood a wounded animal leaves on the real ground of a running hunt.</summary>
public sealed class BloodTrailTests
{
    /// <summary>
    /// Distance over the ground only; height is dropped so that a slope does not lengthen the gaps.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z));

    // The view turned onto a point and the HUD's fire button tapped.
    private static void FireAt(HeadlessHost host, SceneObject hunter, Func<Vector3> point)
    {
        var fps = hunter.GetComponent<FPSController>()!;
        var gun = hunter.GetComponent<GunHanddle>()!.CurrentGun!;
        Assert.True(host.RunUntil(() => gun.AmmoIn >= 1 && gun.gunState == 0, 600), "the rifle never came ready");
        // Turning the view can also shift the camera, and the target may move, so the aim is
        // worked out afresh three times, with two steps after each for the view to follow.
        for (int i = 0; i < 3; i++)
        {
            var cam = fps.FPSCamera!.Transform;
            var to = point() - cam.Position;
            var f = cam.Forward;
            // DeltaAngle takes the short way round: from 170 to -170 degrees it gives 20, not
            // -340.
            float yaw = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
            fps.rotationX = fps.rotationXtemp = fps.rotationX + yaw;
            fps.rotationY = fps.rotationYtemp = MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathX.Rad2Deg;
            host.Step(2);
        }
        var fire = AllMenus.Instance.gameplayui!.GetComponentsInChildren<Timberline.Widgets.Widget>(true).First(w => w.SceneObject.Name == "Fire");
        // The counter is shared, so the shot is proved by its rise of one and not by its absolute
        // value.
        int shots = Disturbances.Shots;
        host.Click(PathOf(fire.SceneObject));
        host.Step();
        Assert.Equal(shots + 1, Disturbances.Shots);
    }

    [Fact]
    public void A_wounded_deer_leaves_a_trail_that_leads_to_it_and_fades_within_a_minute()
    {
        var (host, hunter) = Hunt();
        using var _ = host;
        // With sight and scent at zero the deer cannot notice the hunter by either before the
        // shot.
        var deer = Deer(hunter, Inland(hunter) * 35f, s => { s.SightRange = 0f; s.ScentRange = 0f; });
        var enemy = deer.GetComponent<Enemy>()!;
        enemy.timethink = 1 << 30;
        // Enough health to outlive the bullet, since the test needs a wounded deer that runs and
        // not a body.
        deer.GetComponent<DamageManager>()!.hp = 1000;
        host.Step(5);
        Assert.Null(BloodTrail.Marks);
        var body = deer.GetComponentsInChildren<Collider>().First(c => c.SceneObject.Name == "BodyZone");
        var hitAt = deer.Transform.Position;
        FireAt(host, hunter, () => body.Bounds.Center);
        Assert.True(host.RunUntil(() => deer.IsWounded, 60), "the shot did not wound the deer");
        var marks = BloodTrail.Marks!;
        Assert.NotNull(marks);
        // A splash where it stood, and none yet along a run it has not made.
        int splash = marks.Count;
        Assert.InRange(splash, 3, 12);
        for (int i = 0; i < splash; i++) Assert.True(Flat(marks[i].Position, hitAt) < 2.5f, "the splash is not where the deer was hit");
        float born = marks[0].Born;

        // It runs, bleeding: drops a metre or two apart, on the land, and the newest beside it.
        host.Step(60 * 12);
        Assert.True(deer.Fled > 20f, $"the wounded deer ran {deer.Fled:F0} m");
        var land = Timberline.Engine.Landforms.Terrain.Active!;
        var drops = new List<Vector3>();
        // Marks are appended in order of time, so everything from the splash count onward was
        // dropped during the run.
        for (int i = splash; i < marks.Count; i++) drops.Add(marks[i].Position);
        // Asks for at least one drop per 2.5 m: a run of 50 m needs 20.
        Assert.True(drops.Count >= deer.Fled / 2.5f, $"{drops.Count} drops over {deer.Fled:F0} m");
        // The hit point is put in front so that the gap between the splash and the first drop is
        // checked too.
        var trail = new[] { hitAt }.Concat(drops).ToArray();
        for (int i = 1; i < trail.Length; i++)
        {
            Assert.True(Flat(trail[i], trail[i - 1]) < 3.2f, $"a gap of {Flat(trail[i], trail[i - 1]):F1} m in the trail");
            Assert.Equal(land.HeightAt(trail[i].X, trail[i].Z), trail[i].Y, 2);
        }
        Assert.True(Flat(trail[^1], deer.Transform.Position) < 2.6f, "the trail does not end at the deer");

        // The splash fades: half gone after half a minute, gone after a minute.
        host.RunUntil(() => Clock.Time >= born + 30f, 60 * 40);
        // Dividing by the blood colour's own alpha leaves only the fade, about 0.5 at 30 s of a 60
        // s life.
        Assert.InRange(marks.AlphaOf(0, Clock.Time) / BloodTrail.Blood.A, 0.4f, 0.6f);
        host.RunUntil(() => Clock.Time >= born + 61f, 60 * 40);
        // Marks still listed must be younger than the first one, which shows that the old splash
        // was removed and not merely made transparent.
        for (int i = 0; i < marks.Count; i++) Assert.True(marks[i].Born > born, "a mark outlived its minute");
    }
}
