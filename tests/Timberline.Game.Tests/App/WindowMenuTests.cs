// The main menu in a real window, pressed with the real mouse through the X server (xdotool), as a player
// would. The window gets an X server of its own when Xvfb is installed, so other test runs' windows on the same
// display cannot take the clicks (and a developer's own screen and mouse are left alone); without Xvfb it uses
// the current display. Without xdotool, or with no display at all, there is nothing to press.
using System.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Game.Menus;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Xunit;
using static Timberline.Game.Tests.App.DisplayTools;

namespace Timberline.Game.Tests.App;

public sealed class WindowMenuTests
{
    /// <summary>Starts a private virtual X server and returns it with its display name, or null when none starts.</summary>
    private static (Process Server, string Display)? StartPrivateDisplay()
    {
        var xvfb = Tool("Xvfb");
        if (xvfb == null) return null;
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int number))
        {
            server.Kill();
            server.Dispose();
            return null;
        }
        return (server, ":" + number);
    }

    /// <summary>Runs <paramref name="test"/> with the game's main menu in a real window and xdotool aimed at it; does nothing without them.</summary>
    private static void InWindow(Action<WindowHost, string, string> test)
    {
        var tool = Tool("xdotool");
        Skip.If(tool == null, "xdotool is not installed");
        string? previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var privateDisplay = StartPrivateDisplay();
        Skip.If(privateDisplay == null && string.IsNullOrEmpty(previousDisplay), "no X server: Xvfb is not installed and there is no display");
        if (privateDisplay is { } d) SetDisplay(d.Display);

        string dir = Path.Combine(Path.GetTempPath(), "timberline-window-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = dir, NoAds = true, LogToConsole = false, Width = 1280, Height = 720 };
        WindowHost? host = null;
        try
        {
            Assert.True(WindowHost.TryCreate(options, out host, out var error), error);
            GameContent.Boot(options);
            for (int i = 0; i < 20; i++) host!.RunFrame();
            string window = Run(tool, "search", "--sync", "--name", "^Timberline$").Split('\n')[0];
            Assert.NotEmpty(window);
            test(host!, tool!, window);
        }
        finally
        {
            host?.Dispose();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            SetDisplay(previousDisplay);
            if (privateDisplay is { } p)
            {
                p.Server.Kill();
                p.Server.WaitForExit(5000);
                p.Server.Dispose();
            }
        }
    }

    private static void PointAt(WindowHost host, string tool, string window, string path)
    {
        var obj = host.Runtime.FindByPath(path) ?? throw new InvalidOperationException($"no {path}");
        Assert.True(obj.ActiveInHierarchy, $"{path} is not on screen");
        var target = obj.Components.OfType<IScreenTarget>().First();
        Assert.True(target.TryGetScreenRect(out var rect));
        var c = rect.Center;
        Run(tool, "mousemove", "--window", window, ((int)c.X).ToString(), ((int)c.Y).ToString());
        for (int i = 0; i < 3; i++) host.RunFrame();
    }

    [SkippableFact]
    public void Main_menu_buttons_answer_the_real_mouse() => InWindow((host, tool, window) =>
    {
        var menus = AllMenus.Instance;

        void Press(string path)
        {
            PointAt(host, tool, window, path);
            Run(tool, "mousedown", "1");
            for (int i = 0; i < 3; i++) host.RunFrame();
            Run(tool, "mouseup", "1");
            for (int i = 0; i < 3; i++) host.RunFrame();
        }

        int clicksBefore = SoundManager.Instance.GameEffectsScource!.VoicesStarted;
        Press("UI Root/MainMenu/Settings");
        Assert.True(menus.settingmenu!.ActiveSelf);
        Assert.False(menus.mainmenu!.ActiveSelf);
        // The click lasts 0.06 s, shorter than the real-time frames after the press: it is asserted started, not still playing.
        Assert.True(SoundManager.Instance.GameEffectsScource!.VoicesStarted > clicksBefore, "the click sound was not started");

        Press("UI Root/Settings/Back");
        Assert.True(menus.mainmenu.ActiveSelf);
        Assert.False(menus.settingmenu.ActiveSelf);

        Assert.False(Timberline.Engine.Platform.App.QuitRequested);
        Press("UI Root/MainMenu/Exit");
        Assert.False(Timberline.Engine.Platform.App.QuitRequested); // Exit asks first
        Press("UI Root/ConfirmationMessage/Card/Yes");
        Assert.True(Timberline.Engine.Platform.App.QuitRequested);
    });

    // xdotool's click sends the press and the release at once, between two frames: both reach the window before the
    // next frame polls it, which a fast click or a touchpad tap also does.
    [SkippableFact]
    public void A_click_whose_press_and_release_arrive_between_two_frames_still_clicks() => InWindow((host, tool, window) =>
    {
        PointAt(host, tool, window, "UI Root/MainMenu/Sound");
        for (int i = 1; i <= 10; i++)
        {
            Run(tool, "click", "1");
            for (int f = 0; f < 3; f++) host.RunFrame();
            Assert.True(UserData.isSound == (i % 2 == 0), $"click {i} was lost");
        }
    });
}
