// The main menu in a real window, pressed with the real mouse through the X server (xdotool), as a player
// would. Runs when a display and xdotool are present (CI runs under Xvfb); otherwise there is nothing to press.
using System.Diagnostics;
using Timberline.Engine;
using Timberline.Engine.Raylib;
using Timberline.Game.Content;
using Xunit;

namespace Timberline.Game.Tests.App;

public sealed class WindowMenuTests
{
    private static string? Xdotool()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var path = Path.Combine(dir, "xdotool");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    [Fact]
    public void Main_menu_buttons_answer_the_real_mouse()
    {
        var tool = Xdotool();
        if (tool == null) return;

        string dir = Path.Combine(Path.GetTempPath(), "timberline-window-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = dir, NoAds = true, LogToConsole = false, Width = 1280, Height = 720 };
        Assert.True(WindowHost.TryCreate(options, out var host, out var error), error);
        try
        {
            GameContent.Boot(options);
            for (int i = 0; i < 20; i++) host!.RunFrame();
            string window = Run(tool, "search", "--sync", "--name", "^Timberline$").Split('\n')[0];
            Assert.NotEmpty(window);
            var menus = AllMenus.Instance;

            void Press(string path)
            {
                var obj = host!.Runtime.FindByPath(path) ?? throw new InvalidOperationException($"no {path}");
                Assert.True(obj.ActiveInHierarchy, $"{path} is not on screen");
                var target = obj.Components.OfType<IScreenTarget>().First();
                Assert.True(target.TryGetScreenRect(out var rect));
                var c = rect.Center;
                Run(tool, "mousemove", "--window", window, ((int)c.X).ToString(), ((int)c.Y).ToString());
                for (int i = 0; i < 3; i++) host.RunFrame();
                Run(tool, "mousedown", "1");
                for (int i = 0; i < 3; i++) host.RunFrame();
                Run(tool, "mouseup", "1");
                for (int i = 0; i < 3; i++) host.RunFrame();
            }

            Press("UI Root/MainMenu/Settings");
            Assert.True(menus.settingmenu!.ActiveSelf);
            Assert.False(menus.mainmenu!.ActiveSelf);
            Assert.True(SoundManager.Instance.GameEffectsScource!.IsPlaying); // the click sound started

            Press("UI Root/Settings/Back");
            Assert.True(menus.mainmenu.ActiveSelf);
            Assert.False(menus.settingmenu.ActiveSelf);

            Assert.False(Timberline.Engine.App.QuitRequested);
            Press("UI Root/MainMenu/Exit");
            Assert.True(Timberline.Engine.App.QuitRequested);
        }
        finally
        {
            host!.Dispose();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
