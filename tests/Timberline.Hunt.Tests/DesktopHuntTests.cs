// The hunt as a PC player plays it, driven through the headless host with the real ground, the real buttons and
// real input: raw mouse counts, clicks, keys and a pad.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Hunt.Tests;

/// <summary>
/// Each test boots its own hunt through Start, sends input, steps frames by hand and then reads the
/// result from the view, the guns or the menus. Nothing moves between calls unless the host is
/// stepped, so the frame counts are part of each check: at the default delta of 1/60, 60 frames are
/// one second of play.
/// </summary>
public sealed class DesktopHuntTests
{
    /// <summary>
    /// Fired is a one-element array because the handlers added in Start and this record must share
    /// one counter. A plain int would be copied into the record and stay at 0.
    /// </summary>
    private sealed record Hunt(HeadlessHost Host, FPSController View, GunHanddle Guns, int[] Fired) : IDisposable
    {
        public int Shots => Fired[0];
        public void Dispose() => Host.Dispose();

        // Degrees the view turns for these counts, once it has settled.
        public float Turn(Vector2 counts, int frames = 10)
        {
            // The counts are spread over the frames, so 600 over 10 arrives as 60 a frame. The 90
            // frames after them, 1.5 seconds at 1/60, let the view come to rest before it is read.
            // The result is signed, which is how an inverted axis shows up as a negative ratio.
            float before = View.TurnedRight;
            for (int i = 0; i < frames; i++)
            {
                Host.MoveMouseBy(counts / frames);
                Host.Step();
            }
            Host.Step(90);
            return View.TurnedRight - before;
        }

        public float Pitch(Vector2 counts)
        {
            float before = View.rotationY;
            for (int i = 0; i < 5; i++) { Host.MoveMouseBy(counts / 5); Host.Step(); }
            Host.Step(90);
            return View.rotationY - before;
        }

        // Settings change from a menu: the pause card and back.
        public void PauseAndResume()
        {
            // Both card changes go through Escape, as a player would make them, and the last two
            // frames let the hunt run again before the caller moves the mouse.
            Host.TapKey(Key.Escape);
            Assert.True(AllMenus.Instance.pausemenu!.ActiveSelf);
            Host.TapKey(Key.Escape);
            Host.Step(2);
        }
    }

    /// <summary>
    /// The settings action runs before the boot, so the hunt is built with those values. Settings
    /// changed later have to go through PauseAndResume instead.
    /// </summary>
    private static Hunt Start(Action? settings = null, float delta = 1f / 60f)
    {
        var host = GameScenario.Boot(new HostOptions { LogToConsole = false, FixedDelta = delta }, beforeBoot: settings).Host;
        HuntPlay.Start(host, 0, 0);
        host.Step(3);
        var player = GameStartManager.Player!;
        var guns = player.GetComponent<GunHanddle>()!;
        var fired = new int[1];
        // All the rifles are subscribed, not just the held one, so the count stays right after a
        // switch.
        foreach (var g in guns.Guns) g.BulletFired += _ => fired[0]++;
        return new Hunt(host, player.GetComponent<FPSController>()!, guns, fired);
    }

    [Fact]
    public void The_mouse_is_captured_turns_the_view_without_an_edge_and_follows_sensitivity_invert_and_zoom()
    {
        using var hunt = Start();
        Assert.Equal(0, hunt.Shots);                                   // the start click fired nothing
        Assert.Equal(HudLayout.Desktop, HudLayouts.Current);
        Assert.True(Input.PointerCaptured);
        Assert.False(hunt.Host.Runtime.FindByPath("UI Root/Gameplay/LookPad")!.ActiveSelf);
        Assert.False(hunt.Host.Runtime.FindByPath("UI Root/Gameplay/Buttons")!.ActiveSelf);

        float base600 = hunt.Turn(new Vector2(600f, 0f));
        Assert.InRange(base600 / 600f, MouseLook.DegreesPerCount * 0.97f, MouseLook.DegreesPerCount * 1.03f);
        // 3000 counts over 60 frames is 50 a frame, close to the 60 of the first turn, so distance
        // is the main difference between the two. A view stopped by an edge would fall short of
        // the ratio of 5.
        float far = hunt.Turn(new Vector2(3000f, 0f), 60);              // five times as far: no edge
        Assert.InRange(far / base600, 4.9f, 5.1f);

        DesktopSettings.MouseSensitivity = 0.5f;
        hunt.PauseAndResume();
        Assert.InRange(hunt.Turn(new Vector2(600f, 0f)) / base600, 0.48f, 0.52f);

        // The sensitivity is still 0.5 here, so the inverted turn is expected at about -0.5 of the
        // base and not -1.
        UserData.Instance.PlayerData.Horizontal = -1;
        UserData.Instance.PlayerData.Vertical = -1;
        hunt.PauseAndResume();
        Assert.InRange(hunt.Turn(new Vector2(600f, 0f)) / base600, -0.52f, -0.48f);
        Assert.True(hunt.Pitch(new Vector2(0f, 100f)) < 0f);            // mouse up looks down

        // The horizontal direction and the sensitivity go back to 1, which leaves the zoom as the
        // only thing that scales the next turn against base600.
        UserData.Instance.PlayerData.Horizontal = 1;
        DesktopSettings.MouseSensitivity = 1f;
        hunt.PauseAndResume();
        // Press and release arrive together and the zoom is still on 120 frames later, so the
        // right button toggles it and need not be held. The wait also lets the field of view
        // settle before it is read for the expected scale.
        hunt.Host.QueueInput(InputEvent.RightDown(Vector2.Zero), InputEvent.RightUp(Vector2.Zero));
        hunt.Host.Step(120);
        var gun = hunt.Guns.CurrentGun!;
        Assert.True(gun.Zooming);
        float fov = hunt.Guns.FPScamera!.FieldOfView;
        float expected = MouseLook.ZoomScale(fov, DesktopSettings.FieldOfView);
        Assert.InRange(hunt.Turn(new Vector2(600f, 0f)) / base600, expected * 0.95f, expected * 1.05f);
        Assert.Equal(0, hunt.Shots);
    }

    [Fact]
    public void A_left_click_fires_only_while_captured_and_the_pause_card_frees_the_pointer()
    {
        using var hunt = Start();
        // Press and release fall within a single frame, so this also checks that a click too short
        // to be seen as held still fires exactly once.
        hunt.Host.ClickWithinOneFrame(new Vector2(640f, 360f));
        Assert.Equal(1, hunt.Shots);
        Assert.Equal(ShotSource.Mouse, hunt.Guns.LastShotBy);

        hunt.Host.TapKey(Key.Escape);
        Assert.False(Input.PointerCaptured);
        hunt.Host.Click("UI Root/Pause/Card/Resume");
        hunt.Host.Step(3);
        Assert.True(Input.PointerCaptured);
        Assert.Equal(1, hunt.Shots);                                   // the Resume click fired nothing

        hunt.Host.SetFocus(false);
        hunt.Host.Step(2);
        Assert.False(Input.PointerCaptured);
        Assert.True(AllMenus.Instance.pausemenu!.ActiveSelf);           // losing the focus pauses
        hunt.Host.SetFocus(true);
        // The hunt is resumed before the window is minimised, so that the card found afterwards
        // belongs to the minimising and not to the lost focus.
        hunt.Host.Click("UI Root/Pause/Card/Resume");
        hunt.Host.SetMinimized(true);
        hunt.Host.Step(2);
        Assert.True(AllMenus.Instance.pausemenu!.ActiveSelf);           // and so does minimising
        hunt.Host.SetMinimized(false);
    }

    [Fact]
    public void In_the_touch_layout_the_start_reload_and_pause_clicks_fire_nothing()
    {
        using var hunt = Start(Hunts.TouchLayout);
        Assert.False(Input.PointerCaptured);
        // The reload is still under way when the pause comes five frames later. It has to finish
        // after Resume, within 600 frames or ten seconds, and only then is there a round for the
        // Fire button.
        hunt.Host.Click("UI Root/Gameplay/Buttons/Reload");
        hunt.Host.Step(5);
        hunt.Host.Click("UI Root/Gameplay/Pause");
        Assert.True(AllMenus.Instance.pausemenu!.ActiveSelf);
        Assert.Equal(0, hunt.Shots);
        hunt.Host.Click("UI Root/Pause/Card/Resume");
        var gun = hunt.Guns.CurrentGun!;
        Assert.True(hunt.Host.RunUntil(() => gun.gunState == 0 && gun.AmmoIn == 1, 600)); // the reload the click asked for
        // This click shows that the counter does work in this layout, so the zero above means
        // something.
        hunt.Host.Click("UI Root/Gameplay/Buttons/Fire");
        Assert.Equal(1, hunt.Shots);
        Assert.Equal(ShotSource.Hud, hunt.Guns.LastShotBy);
    }

    [Fact]
    public void Field_of_view_head_bob_and_the_level_start_are_applied_to_the_hunter()
    {
        using var hunt = Start(() => { DesktopSettings.FieldOfView = 90f; DesktopSettings.HeadBob = false; });
        // The last argument is a tolerance: the camera may be within 1 degree of 90, while the
        // value kept by each rifle must match exactly.
        Assert.Equal(90f, hunt.Guns.FPScamera!.FieldOfView, 1f);
        Assert.All(hunt.Guns.Guns, g => Assert.Equal(90f, g.fovTemp));
        Assert.False(hunt.View.HeadBob);
        Assert.Equal(0f, hunt.View.rotationY, 3f);                      // level with the horizon
        // Facing the nearest spawn zone of the level.
        var eye = hunt.Guns.FPScamera.Transform;
        // Distance is measured on the ground plane, X and Z only, so a zone on a hill is not
        // counted as farther for its height.
        var nearest = Scenes.FindComponents<Timberline.Game.Animals.EnemySpawner>()
            .Select(z => z.Transform.Position).OrderBy(p => Vector2.Distance(new(p.X, p.Z), new(eye.Position.X, eye.Position.Z))).First();
        var to = Vector2.Normalize(new Vector2(nearest.X - eye.Position.X, nearest.Z - eye.Position.Z));
        var look = Vector2.Normalize(new Vector2(eye.Forward.X, eye.Forward.Z));
        // A dot product of 0.99 between unit vectors allows about 8 degrees of error. The factor
        // 57.3 turns radians into degrees for the message.
        Assert.True(Vector2.Dot(to, look) > 0.99f, $"the view looks {MathF.Acos(Vector2.Dot(to, look)) * 57.3f}° away from the nearest zone");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_pad_look_sensitivity_scales_the_turn_of_the_right_stick(float sensitivity)
    {
        using var hunt = Start(() => HuntSettings.PadSensitivity = sensitivity);
        float before = hunt.View.TurnedRight;
        // The stick is held fully right for 60 frames, one second, so the turn should equal the
        // degrees per second times the sensitivity: half of it at 0.5, double at 2. The second
        // after the release lets the view settle.
        hunt.Host.SetPad(Vector2.Zero, new Vector2(1f, 0f));
        hunt.Host.Step(60);
        hunt.Host.SetPad(Vector2.Zero, Vector2.Zero);
        hunt.Host.Step(60);
        float want = MouseLook.PadDegreesPerSecond * sensitivity;
        Assert.InRange(hunt.View.TurnedRight - before, want * 0.9f, want * 1.1f);
    }

    [Fact]
    public void The_pad_walks_looks_fires_zooms_switches_owned_rifles_and_pauses()
    {
        using var hunt = Start();
        float before = hunt.View.TurnedRight;
        hunt.Host.SetPad(Vector2.Zero, new Vector2(1f, 0f));
        hunt.Host.Step(60);
        hunt.Host.SetPad(Vector2.Zero, Vector2.Zero);
        hunt.Host.Step(60);
        Assert.InRange(hunt.View.TurnedRight - before, MouseLook.PadDegreesPerSecond * 0.9f, MouseLook.PadDegreesPerSecond * 1.1f);

        // The trigger is held for two frames and must still give one shot, not one for each frame.
        hunt.Host.SetPad(Vector2.Zero, Vector2.Zero, rightTrigger: 1f);
        hunt.Host.Step(2);
        hunt.Host.SetPad(Vector2.Zero, Vector2.Zero);
        hunt.Host.Step(2);
        Assert.Equal(1, hunt.Shots);
        Assert.Equal(ShotSource.Pad, hunt.Guns.LastShotBy);

        // The trigger is let go before the check, so the zoom has to stay on after the release, as
        // with the right mouse button.
        hunt.Host.SetPad(Vector2.Zero, Vector2.Zero, leftTrigger: 1f);
        hunt.Host.Step(2);
        hunt.Host.SetPad(Vector2.Zero, Vector2.Zero);
        hunt.Host.Step(2);
        Assert.True(hunt.Guns.CurrentGun!.Zooming);

        // A new player owns the first vehicle's rifle only: the bumpers keep it.
        int held = hunt.Guns.GunIndex;
        hunt.Host.TapPadButton(PadButton.RightShoulder);
        Assert.Equal(held, hunt.Guns.GunIndex);
        // Q is the keyboard's rifle switch and has to respect ownership in the same way as the
        // bumper.
        hunt.Host.TapKey(Key.Q);
        Assert.Equal(held, hunt.Guns.GunIndex);

        hunt.Host.TapPadButton(PadButton.Start);
        Assert.True(AllMenus.Instance.pausemenu!.ActiveSelf);
    }

    [Fact]
    public void Every_zoom_level_of_every_rifle_shows_the_scope_and_the_slider_follows_the_held_rifle()
    {
        using var hunt = Start(Hunts.TouchLayout);
        var hud = AllMenus.Instance.gameplayui!.GetComponent<SniperHudInput>()!;
        for (int r = 0; r < hunt.Guns.Guns.Count; r++)
        {
            // The rifles are switched by index, which reaches those a new player does not own. The
            // frame after it lets the HUD's slider take over the new rifle's number of zoom
            // levels.
            hunt.Guns.SwitchGun(r);
            hunt.Host.Step();
            var gun = hunt.Guns.CurrentGun!;
            Assert.Equal(gun.ZoomFOVLists.Count, hud.zoomSlider!.NumberOfSteps);
            var zoom = gun.GetComponent<WeaponZoom>()!;
            // Zoom is a toggle: this call opens the scope and the one after the inner loop closes
            // it. A change to one without the other would start the next rifle in the wrong state.
            hud.Zoom();
            for (int level = 0; level < gun.ZoomFOVLists.Count; level++)
            {
                // Each level gets up to 120 frames, two seconds, to show the scope before the next
                // one is chosen.
                Assert.True(hunt.Host.RunUntil(() => zoom.IsZoom, 120), $"rifle {r} level {level} ({gun.ZoomFOVLists[level]}°) shows no scope");
                hunt.Guns.ZoomAdjust(1);
            }
            hud.Zoom();
            hunt.Host.Step(60);
        }
    }

    [Fact]
    public void The_stored_quality_is_applied_at_launch()
    {
        // The folder has a fresh name, so the first launch finds no earlier record and parallel
        // runs do not share one.
        var dir = Path.Combine(Path.GetTempPath(), "timberline-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two different levels are tried, because a single one could pass by merely matching
            // the default.
            foreach (var (stored, level) in new[] { (Timberline.Game.Core.Quality.LOW, EngineQuality.Low), (Timberline.Game.Core.Quality.HIGH, EngineQuality.High) })
            {
                // The first game is disposed at the end of this block, before the second boots on
                // the same folder, so the level can only come from what was stored. The second is
                // disposed at the end of each pass, ahead of the next boot and of the folder's
                // deletion.
                using (var first = GameScenario.Boot(new HostOptions { LogToConsole = false, DataDir = dir }))
                {
                    UserData.Instance.PlayerData.Quality = stored;
                    UserData.Instance.SavePlayerData();
                }
                using var second = GameScenario.Boot(new HostOptions { LogToConsole = false, DataDir = dir });
                Assert.Equal(level, EngineQuality.Level);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
