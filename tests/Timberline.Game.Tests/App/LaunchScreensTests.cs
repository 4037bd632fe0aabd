using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Game.Menus;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.App;

/// <summary>
/// The executable's start shows the main menu on the first frame and makes the other screens on the next one: they
/// must be there, hidden and the same as a start that makes them all at once, before that frame handles a click.
/// </summary>
public sealed class LaunchScreensTests
{
    [Fact]
    public void The_other_screens_are_made_on_the_second_frame_before_its_clicks_and_match_a_start_that_makes_them_at_once()
    {
        string[] atOnce;
        using (var game = GameScenario.Boot(settle: 1))
        {
            ClickSettings(game.Host);
            atOnce = Shape(game.Runtime);
        }

        var options = new HostOptions { Headless = true, NoAds = true, LogToConsole = false };
        using var host = new HeadlessHost(options);
        GameContent.Boot(options);
        host.RunFrame();
        var menus = AllMenus.Instance;
        Assert.True(menus.mainmenu!.ActiveSelf);
        Assert.Null(menus.settingmenu);

        // The press and release reach the second frame, the one that makes the screens.
        ClickSettings(host);
        Assert.True(menus.settingmenu!.ActiveSelf, "the click on Settings was lost");
        Assert.False(menus.mainmenu.ActiveSelf);
        Assert.Single(menus.Panels, p => p.ActiveSelf);
        Assert.Empty(Scenes.FindComponents<MenuScreensLater>());
        Assert.Equal(atOnce, Shape(host.Runtime));
    }

    private static void ClickSettings(HeadlessHost host)
    {
        var target = host.Runtime.FindByPath("UI Root/MainMenu/Settings")!.Components.OfType<IScreenTarget>().Single();
        Assert.True(target.TryGetScreenRect(out var rect));
        host.ClickWithinOneFrame(ScreenOrigin.Flip(rect.Center, host.Runtime.ScreenSize.Y));
    }

    // Every object under the interface's root: its path, whether it is active by itself, and its components.
    private static string[] Shape(Runtime runtime)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            lines.Add($"{path} {(o.ActiveSelf ? "on" : "off")} {string.Join(",", o.Components.Select(c => c.GetType().Name))}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).SceneObject.Name);
        }
        Walk(runtime.FindByPath("UI Root")!.Transform, "UI Root");
        return lines.Order(StringComparer.Ordinal).ToArray();
    }
}
