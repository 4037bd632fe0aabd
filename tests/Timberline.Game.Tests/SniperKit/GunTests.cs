/*
 * Drives a hunter's rifle through shooting, bolt work, reloading and zooming, and checks the
 * state, the cartridge counts and the timing after each move. The Hunter helper prepares a scene
 * with the chosen rifle in hand and ready to fire; tests then call the gun or the gun handler and
 * step frames until the state changes. Several checks tie an event to the normalized time of an
 * animation clip, which the gun reads one frame late. The cartridge in the chamber (AmmoIn) and
 * those in the magazine (Clip) are counted separately throughout.
 */
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game.Kit;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.SniperKit;

/// <summary>
/// The gunState values as these tests meet them: 0 ready, 1 cooling down after a shot, 2 working
/// the bolt, 3 reload requested, 4 reload clip playing.
/// </summary>
public sealed class GunTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why each test puts it in a
    /// using variable. The rifle argument is the index given to SwitchGun.
    /// </summary>
    private static (HeadlessHost Host, HunterParts Hunter, Gun Gun) Hunter(int rifle = 0, float delta = 1f / 60f)
    {
        var host = KitFixture.Host(delta);
        var floor = new SceneObject("Floor");
        // A box 1 m thick centred at -0.5 has its top at height 0, where the hunter is built.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Engine.Dynamics.BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        var hunter = HunterBuilder.Build(Vector3.Zero, 0f);
        host.Step();
        hunter.Guns.SwitchGun(rifle);
        // No shot leaves within the fire rate of the time of the last one, which starts at 0.
        host.RunSeconds(0.5f);
        return (host, hunter, hunter.Guns.CurrentGun!);
    }

    /// <summary>
    /// Throws if the gun has no player or no such clip, so a renamed clip fails the test here.
    /// </summary>
    private static float Norm(Gun g, string clip) => g.GetComponent<Engine.Animation.AnimationPlayer>()!.GetState(clip)!.NormalizedTime;

    [Fact]
    public void A_bolt_action_shot_cools_down_works_the_bolt_with_the_shell_at_035_and_the_chamber_at_09()
    {
        var (host, hunter, gun) = Hunter();
        using var _ = host;
        Assert.Equal(0, gun.gunState);
        int clip = gun.Clip;
        float t0 = Clock.Time;
        gun.Shoot();
        Assert.Equal(1, gun.gunState);
        Assert.Equal(0, gun.AmmoIn);
        Assert.Equal(clip, gun.Clip);

        // Cooling down until CooldownTime has passed, then the bolt starts and takes a cartridge from the magazine.
        host.WaitFor("the end of the cool-down", () => gun.gunState != 1, 200);
        Assert.InRange(Clock.Time - t0, gun.CooldownTime, gun.CooldownTime + 0.05f);
        // The end of the cool-down and the start of the bolt need not fall in the same frame, so a
        // few more are allowed.
        host.WaitFor("the bolt working", () => gun.gunState == 2, 3);
        Assert.Equal(clip - 1, gun.Clip);
        gun.Shoot();
        Assert.Equal(2, gun.gunState); // refused while the bolt works

        // The gun reads the clip's time as it stood after the last frame's sampling.
        float seen = Norm(gun, "Bolt");
        float shellAt = -1f, chamberAt = -1f;
        for (int i = 0; i < 300 && gun.gunState == 2; i++)
        {
            // Comparing the flag before and after the step catches the one frame in which the
            // shell leaves, and seen still holds the clip time the gun acted on in that frame.
            bool wasOut = gun.boltout;
            host.Step();
            if (!wasOut && gun.boltout) shellAt = seen;
            // The chamber stays full once loaded, so the negative marker keeps only the first
            // moment.
            if (gun.AmmoIn == 1 && chamberAt < 0f) chamberAt = seen;
            seen = Norm(gun, "Bolt");
        }
        Assert.Equal(0, gun.gunState);
        Assert.True(shellAt > 0.35f && shellAt < 0.45f, $"shell at {shellAt}");
        Assert.True(chamberAt > 0.9f && chamberAt < 1.0f, $"chamber at {chamberAt}");
        Assert.Single(SceneObject.FindAllWithTag("Untagged"), o => o.Name.StartsWith("Shell ", StringComparison.Ordinal) && o.ActiveInHierarchy);
    }

    // A slow window: each frame a tenth of a second, the longest a frame may count for, can carry the bolt's clip
    // from short of its chambering point past its end in one step.
    [Fact]
    public void The_bolt_is_worked_to_the_end_when_frames_are_long()
    {
        var (host, _, gun) = Hunter(delta: 0.1f);
        using var _ = host;
        gun.Shoot();
        host.WaitFor("the bolt working", () => gun.gunState == 2, 100);
        Assert.True(host.RunUntil(() => gun.gunState == 0, 100), $"bolt stuck at {Norm(gun, "Bolt")}");
        Assert.Equal(1, gun.AmmoIn);
    }

    [Fact]
    public void Reload_discards_chamber_and_magazine_refills_at_08_and_then_works_the_bolt()
    {
        var (host, _, gun) = Hunter();
        using var __ = host;
        Assert.Equal(1, gun.AmmoIn);
        // A part-used magazine with a cartridge still chambered shows that both are thrown away,
        // not topped up.
        gun.Clip = 2;
        gun.Zooming = true;
        gun.Reload();
        Assert.Equal((0, 0, 3), (gun.Clip, gun.AmmoIn, gun.gunState));
        // Reload only files the request and empties the gun; the clip starts, and the zoom drops,
        // on the next frame.
        host.Step();
        Assert.Equal(4, gun.gunState);
        Assert.False(gun.Zooming);

        float seen = Norm(gun, "Reload"), refillAt = -1f;
        for (int i = 0; i < 400 && gun.gunState == 4; i++)
        {
            host.Step();
            // Refilling ends the reload state itself, so the clip time seen before this step is
            // the refill time.
            if (gun.gunState == 0) refillAt = seen;
            seen = Norm(gun, "Reload");
        }
        Assert.True(refillAt > 0.8f && refillAt < 0.85f, $"refill at {refillAt}");
        Assert.Equal(gun.ClipSize, gun.Clip);
        Assert.Equal(0, gun.AmmoIn); // the chamber stays empty: the bolt comes next
        host.Step();
        // Ready with an empty chamber and a full magazine is what starts the bolt, and its first
        // act is to take one cartridge.
        Assert.Equal(2, gun.gunState);
        Assert.Equal(gun.ClipSize - 1, gun.Clip);
    }

    [Fact]
    public void Reload_is_ignored_unless_ready_and_the_last_cartridge_requests_a_reload_at_once()
    {
        var (host, _, gun) = Hunter();
        using var __ = host;
        gun.Shoot();
        int clip = gun.Clip;
        gun.Reload();
        Assert.Equal((1, clip), (gun.gunState, gun.Clip));

        host.RunUntil(() => gun.gunState == 0 && gun.AmmoIn == 1, 400);
        // Only the chambered cartridge is left, so this shot goes straight to the reload request
        // instead of cooling down.
        gun.Clip = 0;
        host.RunSeconds(0.3f);
        gun.Shoot();
        Assert.Equal(3, gun.gunState);
        Assert.Equal(0, gun.AmmoIn);
    }

    [Fact]
    public void The_semi_automatic_chambers_at_once_and_ejects_its_shell_with_the_shot()
    {
        var (host, hunter, gun) = Hunter(2);
        using var __ = host;
        Assert.True(gun.SemiAuto);
        int clip = gun.Clip;
        gun.Shoot();
        // All within the Shoot call: the spent cartridge is replaced from the magazine, and the
        // gun is ready without a cool-down or bolt.
        Assert.Equal((0, 1, clip - 1), (gun.gunState, gun.AmmoIn, gun.Clip));
        // Being ready is not enough for a second shot, as the fire rate still has to pass.
        host.RunSeconds(gun.FireRate + 0.05f);
        gun.Shoot();
        Assert.Equal(clip - 2, gun.Clip);
    }

    [Fact]
    public void Zoom_closes_a_tenth_of_the_gap_a_frame_and_the_sensitivity_follows_the_level()
    {
        var (host, hunter, gun) = Hunter();
        using var __ = host;
        var cam = hunter.ViewCamera;
        Assert.Equal(60f, cam.FieldOfView, 0.01f);
        hunter.Guns.ZoomToggle(); // level 1
        Assert.True(gun.Zooming);
        float level = gun.ZoomFOVLists[1];
        float expected = 60f;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // Mirrors the gun's easing frame by frame; with a level of 30 the view would go 60,
            // 57, 54.3 and so on.
            expected += (level - expected) / 10f;
            Assert.Equal(expected, cam.FieldOfView, 0.01f);
        }
        // Sensitivity shrinks with the field of view: a level of 30 would give 0.48 of the plain
        // value.
        Assert.Equal(gun.MouseSensitive * 0.16f / 10f * level, gun.MouseSensitiveZoom, 1e-5f);
        Assert.Equal(gun.MouseSensitiveZoom, hunter.Controller.sensitivityXMult, 1e-5f);
        Assert.True(hunter.Controller.Noise);

        hunter.Guns.ZoomAdjust(5); // one step, whatever the size
        host.Step(2); // the multipliers take the zoomed value before it is recomputed, so they follow a frame later
        Assert.Equal(2, gun.IndexZoom);
        Assert.Equal(gun.MouseSensitive * 0.16f / 10f * gun.ZoomFOVLists[2], hunter.Controller.sensitivityYMult, 1e-5f);

        hunter.Guns.Zoom(); // off: back toward the open view, plain sensitivity
        // After 90 frames 0.9^90, under a ten-thousandth of the gap, remains, well inside the
        // tolerance.
        host.Step(90);
        Assert.Equal(60f, cam.FieldOfView, 0.05f);
        Assert.Equal(gun.MouseSensitive, hunter.Controller.sensitivityXMult);
        hunter.Guns.ZoomAdjust(1);
        Assert.Equal(2, gun.IndexZoom); // ignored while not zoomed
    }

    [Fact]
    public void A_shot_leaves_from_the_camera_along_its_forward_axis_with_no_spread()
    {
        var (host, hunter, gun) = Hunter();
        using var __ = host;
        AS_Bullet? fired = null;
        // The event is raised inside Shoot, so the bullet is caught before any step moves it and
        // its position can be compared exactly.
        gun.BulletFired += b => fired = b;
        gun.Shoot();
        Assert.NotNull(fired);
        Assert.Equal(hunter.ViewCamera.Transform.Position, fired!.Transform.Position);
        Assert.True(Vector3.Dot(fired.Transform.Forward, hunter.ViewCamera.Transform.Forward) > 0.99999f);
    }
}
