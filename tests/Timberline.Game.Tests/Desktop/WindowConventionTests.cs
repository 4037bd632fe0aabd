// Full screen and the remembered window in a real window on a private X server (Xvfb), keys typed through the X
// server (xdotool) as a player types them. Skipped without Xvfb or xdotool.
using System.Diagnostics;
using System.Numerics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Xunit;
using static Timberline.Game.Tests.App.DisplayTools;

namespace Timberline.Game.Tests.Desktop;

/// <summary>
/// Takes one window through a resize, F11 twice and a second start. The test starts its own X
/// server and points DISPLAY at it before a host is opened, so the screen size is known to be
/// 1920x1080.
/// </summary>
public sealed class WindowConventionTests
{
    /// <summary>
    /// The remembered size passes from one call to the next through dir, so both calls must get the
    /// same folder. Ten frames run first to let the new window settle.
    /// </summary>
    private static WindowHost Open(string dir)
    {
        var options = new HostOptions { DataDir = dir, NoAds = true, NoAudio = true, LogToConsole = false, RememberPlacement = true };
        Assert.True(WindowHost.TryCreate(options, out var host, out var error), error);
        GameContent.Boot(options);
        for (int i = 0; i < 10; i++) host!.RunFrame();
        return host!;
    }

    /// <summary>
    /// The X server applies changes in its own time, so the condition is tried after each frame.
    /// With 120 frames and 5 ms between them, it gives up after 0.6 seconds at the earliest.
    /// </summary>
    private static bool Frames(WindowHost host, Func<bool> done)
    {
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [SkippableFact]
    public void F11_fills_the_screen_and_back_and_the_window_opens_again_at_the_size_it_was_left()
    {
        var xdotool = Tool("xdotool");
        var xvfb = Tool("Xvfb");
        Skip.If(xdotool == null || xvfb == null, "Xvfb or xdotool is not installed");
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 Xvfb picks a free display number itself and writes it to standard
        // output, which is why that stream is redirected.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        using var server = Process.Start(info)!;
        string dir = Path.Combine(Path.GetTempPath(), "timberline-placement-" + Guid.NewGuid().ToString("N"));
        try
        {
            var line = server.StandardOutput.ReadLineAsync();
            int number = -1;
            // A server that prints no number within ten seconds skips the test instead of hanging
            // it.
            Skip.IfNot(line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out number), "Xvfb did not start");
            SetDisplay(":" + number);

            using (var host = Open(dir))
            {
                Assert.Equal(new Vector2(1280, 720), host.Backend.ScreenSize); // two thirds of the 1920x1080 screen
                // The search waits until a window of that title exists; the first id is taken if
                // several are printed.
                string window = Run(xdotool!, "search", "--sync", "--name", "^Timberline$").Split('\n')[0];
                Run(xdotool!, "windowsize", "--sync", window, "1000", "640");
                Assert.True(Frames(host, () => host.Backend.ScreenSize == new Vector2(1000, 640)), $"the window is {host.Backend.ScreenSize}");

                Run(xdotool!, "key", "--window", window, "F11");
                Assert.True(Frames(host, () => Screen.FullScreen && host.Backend.ScreenSize == new Vector2(1920, 1080)), $"after F11 the window is {host.Backend.ScreenSize}");
                Run(xdotool!, "key", "--window", window, "F11");
                Assert.True(Frames(host, () => !Screen.FullScreen && host.Backend.ScreenSize == new Vector2(1000, 640)), $"after F11 again the window is {host.Backend.ScreenSize}");
            }

            // The first host is disposed before this one opens, and the size it left was the
            // windowed one, not the full screen.
            using (var again = Open(dir))
                Assert.Equal(new Vector2(1000, 640), again.Backend.ScreenSize);
        }
        finally
        {
            SetDisplay(previous);
            // This also runs after a skip or a failed assert, so no server process or folder is
            // left behind.
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
