// The minimap on the real grounds, reached through the menus: its scale fits each level's distances (the animals of
// every spawn zone sit well inside the circle and use it) at both window sizes and HUD sizes, and it shows the
// hunter's facing (heading up: the view's wedge points up and narrows in the scope, the "N" and the animals turn
// round the centre as the mouse turns the view).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Engine.Storage;
using Timberline.Game.Animals;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Kit;
using Timberline.Game.Save;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Game.Tests.Levels;

public sealed class MinimapTests
{
    // Main menu → garage → the mode's levels (on the second ground through the ground screen) → the level → touch.
    private static HeadlessHost Start(int ground, int mode, int level, int width = 1280, int height = 720, float hudScale = 1f)
    {
        var host = GameScenario.Boot(new HostOptions { LogToConsole = false, Width = width, Height = height },
            beforeBoot: () => InterfaceSettings.UiScale = hudScale).Host;
        var record = Hunts.Record(mode, level);
        SettingsStore.SetInt(record.Key + GameConstants.LockKey, 0);
        var modeRecord = Hunts.ModeRecord(mode);
        SettingsStore.SetInt(modeRecord.Key + GameConstants.LockKey, 0);
        Hunts.ToLevels(host, mode);
        if (ground == 1)
        {
            UserData.unlockedEpisodes[1] = true;
            host.Click("UI Root/Levels/Back");
            host.Click("UI Root/Modes/Grounds");
            host.Click("UI Root/Episodes/Episode2");
            Hunts.WaitCentred(host, mode);
        }
        Hunts.ToTouchToStart(host, mode, level);
        Assert.Equal(GameConstants.scenes[ground], Scenes.ActiveScene);
        host.Click("UI Root/Loading/Touch");
        host.Step(3);
        return host;
    }

    private static Map TheMap => GameManager.Instance.map!.GetComponent<Map>()!;

    private static Widget Disc(Map map) => map.mapArea!.Parent!.SceneObject.GetComponent<Widget>()!;

    // Where a widget is, seen from the disc's centre: distance as a share of the disc's radius, and the bearing on
    // screen (0 up, 90 right).
    private static (float Share, float Bearing) OnDisc(Map map, Widget w)
    {
        var disc = Disc(map).ScreenRect;
        var d = w.ScreenCenter - disc.Center;
        return (d.Length() / (disc.Width / 2f), MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI);
    }

    private static Widget Dot(Map.MapIndicator i) => i.sprite.GetChild(0).SceneObject.GetComponent<Widget>()!;

    [Theory]
    // ground, mode, level (near and far distance bands, both grounds), window, HUD size
    [InlineData(0, 0, 0, 1280, 720, 1f)]      // 50 to 100 m
    [InlineData(0, 1, 7, 1920, 1080, 0.75f)]  // 400 to 600 m
    [InlineData(1, 2, 7, 1280, 720, 0.75f)]   // 90 to 220 m
    [InlineData(1, 1, 5, 1920, 1080, 1f)]     // 350 to 500 m
    public void The_scale_fits_the_levels_spawn_zones_so_every_animal_is_inside_the_circle_and_the_farthest_far_out(
        int ground, int mode, int level, int width, int height, float hudScale)
    {
        using var host = Start(ground, mode, level, width, height, hudScale);
        var map = TheMap;
        int expected = GameManager.Instance.currentLevel!.totalAnimals;
        host.WaitFor("every zone's animals", () => map.Indicators.Count >= expected, 1200);
        host.Step(30);
        var shares = map.Indicators.Where(i => i.sprite.SceneObject.ActiveSelf).Select(i => OnDisc(map, Dot(i)).Share).ToList();
        Assert.NotEmpty(shares);
        Assert.All(shares, s => Assert.True(s < 0.9f, $"a marker at {s:0.00} of the radius sits on the rim: the map does not reach its zone"));
        Assert.True(shares.Max() > 0.35f, $"the farthest marker is at {shares.Max():0.00} of the radius: the map's scale is far too small for the level");
        Assert.Equal(map.FitZoom, map.zoom);
    }

    [Fact]
    public void The_map_turns_with_the_view_round_a_wedge_that_points_up_and_narrows_in_the_scope()
    {
        using var host = Start(0, 0, 0);
        var map = TheMap;
        host.WaitFor("the deer", () => map.Indicators.Count > 0 && Scenes.FindComponent<Enemy>() is not null, 1200);
        var deer = Scenes.FindComponent<Enemy>()!;
        deer.Enabled = false;
        if (deer.GetComponent<AnimalSenses>() is { } senses) senses.Enabled = false;
        host.Step(10);
        var fps = GameStartManager.Player!.GetComponent<FPSController>()!;
        var north0 = OnDisc(map, map.North!);
        var deer0 = OnDisc(map, Dot(map.Indicators[0]));
        Assert.InRange(north0.Share, 0.8f, 1.1f);                      // on the rim

        float before = fps.TurnedRight;
        for (int i = 0; i < 10; i++)
        {
            host.MoveMouseBy(new Vector2(90f / MouseLook.DegreesPerCount / 10f, 0f));
            host.Step();
        }
        host.Step(90);
        float turned = fps.TurnedRight - before;
        Assert.InRange(turned, 80f, 100f);
        var north1 = OnDisc(map, map.North!);
        var deer1 = OnDisc(map, Dot(map.Indicators[0]));
        // Turning right carries what lies around to the left: each bearing on the map falls by the turn.
        Assert.Equal(-turned, Delta(north0.Bearing, north1.Bearing), 2f);
        Assert.Equal(-turned, Delta(deer0.Bearing, deer1.Bearing), 2f);
        Assert.Equal(deer0.Share, deer1.Share, 2);

        // The wedge is drawn, pointing up, as wide as the view; the scope narrows it.
        var wedge = map.Facing!;
        Assert.True(Drawn(host, wedge), "the view's wedge is not drawn");
        float wide = wedge.HalfAngle;
        Assert.InRange(wide, 30f, 70f);
        host.QueueInput(InputEvent.RightDown(new Vector2(640f, 360f)), InputEvent.RightUp(new Vector2(640f, 360f)));
        host.Step(2);
        for (int i = 0; i < 4; i++)
        {
            host.QueueInput(InputEvent.Wheel(1f));
            host.Step(2);
        }
        host.RunSeconds(1.5f);
        Assert.True(wedge.HalfAngle < wide / 4f, $"the wedge stays {wedge.HalfAngle:0} degrees wide in the scope");
    }

    private static float Delta(float from, float to) => ((to - from + 540f) % 360f) - 180f;

    private static bool Drawn(HeadlessHost host, Widget wedge)
    {
        var list = host.Runtime.Draw2D;
        var r = wedge.ScreenRect;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Texture is { Name: "map-facing" } && list[i].Rect.Y + list[i].Rect.Height <= r.Center.Y + 1f) return true;
        return false;
    }
}
