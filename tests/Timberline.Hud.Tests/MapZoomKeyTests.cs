// The minimap's zoom keys played in a real hunt: they step the map as its buttons do while the pointer stays
// captured, do nothing under the pause card, and follow a rebinding made on the settings' keys page (the HUD's key
// strip too).
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Testing;
using Timberline.Widgets;
using Xunit;

namespace Timberline.Hud.Tests;

public sealed class MapZoomKeyTests
{
    [Fact]
    public void The_map_zoom_keys_step_the_minimap_like_its_buttons_with_the_pointer_captured_and_follow_the_keys_page()
    {
        using var host = GameScenario.Boot(new HostOptions { LogToConsole = false, FixedDelta = 1f / 60f }).Host;
        Hunts.ToLevels(host, 0);
        Hunts.ToTouchToStart(host, 0, 0);
        host.Click("UI Root/Loading/Touch");
        host.Step(3);
        var guns = GameStartManager.Player!.GetComponent<Timberline.Game.Kit.GunHanddle>()!;
        int fired = 0;
        foreach (var g in guns.Guns) g.BulletFired += _ => fired++;
        var map = GameManager.Instance.map!.GetComponent<Map>()!;
        float fit = map.zoom;
        Assert.InRange(fit, 2f, 49f);                                    // room to step either way
        Assert.True(Input.PointerCaptured);
        string Strip() => host.Runtime.FindByPath("UI Root/Gameplay/KeyHints/Text")!.GetComponent<Label>()!.Text;
        Assert.Contains("   =/- MAP   ", Strip());

        host.TapKey(Key.Equals);
        host.TapKey(Key.Equals);
        Assert.Equal(fit + 2f, map.zoom);
        host.TapKey(Key.Minus);
        Assert.Equal(fit + 1f, map.zoom);
        Assert.True(Input.PointerCaptured);                              // the view kept the mouse throughout
        host.KeyDown(Key.LeftControl);
        host.TapKey(Key.Equals);                                         // with Ctrl held a key is no action's
        host.KeyUp(Key.LeftControl);
        Assert.Equal(fit + 1f, map.zoom);

        // The button below the key's step does the same one step, clicked with the pointer let go.
        host.KeyDown(Key.LeftAlt);
        host.Step(4);
        host.Click("UI Root/" + GameStartManager.MapPanelName + "/MapZoomOut");
        host.KeyUp(Key.LeftAlt);
        host.Step(4);
        Assert.Equal(fit, map.zoom);

        // Under the pause card the keys step nothing; the keys page lists both and rebinds zoom in.
        host.TapKey(Key.Escape);
        Assert.True(AllMenus.Instance.pausemenu!.ActiveSelf);
        host.TapKey(Key.Equals);
        Assert.Equal(fit, map.zoom);
        host.Click("UI Root/Pause/Card/Options");
        host.Click("UI Root/Settings/Tabs/Keys");
        const string page = "UI Root/Settings/Card/Keys/";
        string Text(string path) => host.Runtime.FindByPath(page + path)!.GetComponent<Label>()!.Text;
        Assert.Equal(("Map zoom in", "="), (Text("ActionMapZoomIn"), Text("KeyMapZoomIn/Label")));
        Assert.Equal(("Map zoom out", "-"), (Text("ActionMapZoomOut"), Text("KeyMapZoomOut/Label")));
        host.Click(page + "KeyMapZoomIn");
        host.TapKey(Key.R);
        Assert.Equal("R is already used for Reload.", Text("Message"));
        host.Click(page + "KeyMapZoomIn");
        host.TapKey(Key.M);
        Assert.Equal("M", Text("KeyMapZoomIn/Label"));
        host.Click("UI Root/Settings/Back");
        host.Click("UI Root/Pause/Card/Resume");
        host.Step(3);
        Assert.Contains("   M/- MAP   ", Strip());                    // the key strip names the new key

        host.TapKey(Key.Equals);
        Assert.Equal(fit, map.zoom);
        host.TapKey(Key.M);
        Assert.Equal(fit + 1f, map.zoom);
        host.TapKey(Key.Minus);
        Assert.Equal(fit, map.zoom);
        Assert.Equal(0, fired);
    }
}
