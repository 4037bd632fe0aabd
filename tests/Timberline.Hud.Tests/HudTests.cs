// The hunt's HUD and camera as a player meets them on the real ground: the bullet-time camera after a killing shot,
// restarts and breath, the feedback of a shot and where its card sits.
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Hud.Tests;

public sealed class BulletCameraHuntTests
{
    // The scripted hunter plays level 1 of the first ground through the HUD; every phase of the bullet-time camera
    // is recorded, and the first take-over is skipped with Space.
    private static (List<BulletCameraPhase> Phases, bool Won) Play(bool cameraOn) => Play(cameraOn, out _, out _);

    // Also says whether the HUD and the minimap faded out during the take-over and came back after the skip.
    private static (List<BulletCameraPhase> Phases, bool Won) Play(bool cameraOn, out bool marked, out bool hudMadeWay)
    {
        marked = false;
        hudMadeWay = false;
        using var host = HuntPlay.Boot();
        DesktopSettings.BulletCamera = cameraOn;
        HuntPlay.Start(host, 0, 0);
        var camera = Scenes.FindComponent<AS_ActionCamera>();
        Assert.NotNull(camera);                                          // placed in the hunting ground
        // The preset that follows the bullet, which takes the screen, rather than a random one: how many shots the
        // hunt takes depends on how its animal behaves.
        camera.RandomIndex = false;
        camera.PresetIndex = camera.ActionPresets.FindIndex(p => p is AP_BulletFollowPreset);
        var phases = new List<BulletCameraPhase>();
        bool skipAsked = false;
        AS_ActionCamera.Changed += (_, p) => phases.Add(p);
        var o = new SceneObject("HuntBot");
        o.AddComponent<HuntBot>(b => b.Host = host);
        var menus = AllMenus.Instance;
        for (int i = 0; i < 60 * 240 && !menus.levelcomplete!.ActiveSelf && !menus.levelfail!.ActiveSelf; i++)
        {
            host.Step();
            marked |= menus.gameplayui!.GetComponent<HudLayoutParts>()!.MarkerShown;
            if (!skipAsked && AS_ActionCamera.AnyTakenOver)
            {
                var hud = menus.gameplayui!.GetComponent<Widget>()!;
                var map = GameManager.Instance.map!.GetComponent<Widget>()!;
                host.Step(20);                                           // a third of a second of real time
                bool gone = !AS_ActionCamera.AnyTakenOver || (hud.Alpha == 0f && map.Alpha == 0f);
                skipAsked = true;
                host.TapKey(Key.Space);
                Assert.False(AS_ActionCamera.AnyTakenOver);
                Assert.False(menus.pausemenu!.ActiveSelf);               // the key skipped, and did nothing else
                host.Step(20);
                hudMadeWay = gone && hud.Alpha == 1f && map.Alpha == 1f;
            }
        }
        marked &= host.Audio.CountStarted("HitMarker") > 0;
        return (phases, menus.levelcomplete!.ActiveSelf);
    }

    [Fact]
    public void A_killing_shot_marks_the_hit_starts_the_bullet_time_camera_clear_of_the_hud_a_key_skips_it_and_the_switch_turns_it_off()
    {
        var (on, wonOn) = Play(cameraOn: true, out bool marked, out bool hudMadeWay);
        Assert.True(wonOn);
        Assert.True(hudMadeWay);                                         // the shot was seen without the HUD over it
        Assert.True(marked);                                             // the hits showed the marker and played its tick
        Assert.Contains(BulletCameraPhase.Start, on);
        Assert.Contains(BulletCameraPhase.Skip, on);
        var (off, wonOff) = Play(cameraOn: false);
        Assert.True(wonOff);
        Assert.Empty(off);
    }
}

public sealed class HuntRestartAndBreathTests
{
    [Fact]
    public void Restarts_from_the_pause_card_leave_one_minimap_and_home_leaves_none_alive()
    {
        using var host = HuntPlay.Boot();
        HuntPlay.Start(host, 0, 0);
        int Maps() => host.Runtime.Objects.Count(o => o.Name == GameStartManager.MapPanelName && SceneObject.Exists(o));
        for (int i = 0; i < 2; i++)
        {
            host.TapKey(Key.Escape);
            host.Click("UI Root/Pause/Card/Restart");
            Hunts.WaitReady(host);
            host.Click("UI Root/Loading/Touch");
            host.Step(3);
            Assert.Equal(1, Maps());
        }
        host.TapKey(Key.Escape);
        host.Click("UI Root/Pause/Card/Home");
        Assert.True(host.RunUntil(() => AllMenus.Instance.vehiclemenu!.ActiveSelf, 900));
        host.Step(3);
        Assert.True(Maps() <= 1);
        Assert.DoesNotContain(host.Runtime.Objects, o => o.Name == GameStartManager.MapPanelName && o.ActiveInHierarchy);
    }

    [Fact]
    public void The_scope_sways_while_breathing_and_shift_or_the_breath_button_steadies_it()
    {
        using var host = HuntPlay.Boot();
        HuntPlay.Start(host, 0, 0);
        var hud = AllMenus.Instance.gameplayui!.GetComponent<SniperHudInput>()!;
        var view = hud.Controller!;
        hud.Zoom();
        host.Step(120);
        Assert.Equal(1f, view.breathHolderValtarget);                   // zoomed and not held: the sway shows
        Assert.True(view.breathHolderVal > 0.9f);
        host.KeyDown(Key.LeftShift);
        host.Step(60);
        Assert.Equal(0f, view.breathHolderValtarget);
        Assert.True(view.breathHolderVal < 0.1f);
        host.KeyUp(Key.LeftShift);
        host.Step(60);
        Assert.True(view.breathHolderVal > 0.9f);
        hud.HoldBreath();                                               // the HUD's breath button, held
        host.Step(60);
        Assert.True(view.breathHolderVal < 0.1f);
        hud.ReleaseBreath();
        host.Step(60);
        Assert.True(view.breathHolderVal > 0.9f);
    }
}

public sealed class HuntFeedbackTests
{
    [Fact]
    public void No_sights_over_the_loading_card_and_the_scope_stays_up_through_the_bolt()
    {
        using var host = GameScenario.Boot(new HostOptions { LogToConsole = false }).Host;
        Hunts.ToLevels(host, 0);
        Hunts.ToTouchToStart(host, 0, 0);
        var guns = Scenes.FindComponent<GunHanddle>()!;
        Assert.False(guns.SightsShown);                                  // the hunter waits behind the card unseen
        host.Click("UI Root/Loading/Touch");
        host.Step(3);
        Assert.True(guns.SightsShown);

        var gun = guns.CurrentGun!;
        var zoom = gun.GetComponent<WeaponZoom>()!;
        host.QueueInput(InputEvent.RightDown(Vector2.Zero), InputEvent.RightUp(Vector2.Zero));
        Assert.True(host.RunUntil(() => zoom.IsZoom, 120));
        host.ClickWithinOneFrame(new Vector2(640f, 360f));
        Assert.Equal(1, gun.gunState);                                   // cooling down, then the bolt
        for (int i = 0; i < 240 && !(gun.gunState == 0 && gun.AmmoIn == 1); i++)
        {
            host.Step();
            Assert.True(zoom.IsZoom, $"the scope dropped in state {gun.gunState}");
        }
        Assert.True(gun.gunState == 0 && gun.AmmoIn == 1);
    }
}

public sealed class ShotCardPlacementTests
{
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    public void The_shot_report_card_meets_no_control_of_either_layout(int width, int height, bool touch)
    {
        using var host = GameScenario.Boot(new HostOptions { LogToConsole = false, Width = width, Height = height },
            beforeBoot: touch ? Hunts.TouchLayout : null).Host;
        HuntPlay.Start(host, 0, 0);
        host.Step(3);
        var card = ShotReport.CardRect();
        var hud = AllMenus.Instance.gameplayui!;
        var map = GameManager.Instance.map!;
        foreach (var root in new[] { hud, map })
            foreach (var w in root.GetComponentsInChildren<Widgets.Widget>())
            {
                if (!w.SceneObject.ActiveInHierarchy || w is not (Widgets.Button or Widgets.Joystick or Widgets.Slider)) continue;
                Assert.True(w.TryGetScreenRect(out var r));
                Assert.False(r.Overlaps(card), $"{w.SceneObject.Name} at {r} meets the shot card at {card}");
            }
    }
}
