// Opens the real window (only when a display is present: CI runs the tests under a virtual X server).
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

/// <summary>
/// The two tests need opposite surroundings: the drawing test is skipped when no display is found,
/// while the refusal test takes the display variables away itself.
/// </summary>
public sealed class WindowHostTests
{
    /// <summary>
    /// A fixed scene whose coordinates are tied to the pixels sampled in the drawing test; when a
    /// shape moves, its sample point must move with it.
    /// </summary>
    private sealed class Panel2D : IDrawPass
    {
        public readonly Texture Checker = MakeChecker();
        private readonly TextRun hello = new("Timberline ÄÖ 123");

        public int Order => DrawOrder.Widgets;

        public void Draw(DrawList2D list)
        {
            list.FillRect(new Rect(20, 20, 200, 120), new Color(0.1f, 0.6f, 0.2f), 16f);
            list.OutlineRect(new Rect(20, 160, 200, 80), Color.White, 3f, 10f);
            list.DrawText(hello, new Vector2(30, 60), 28f, Color.White);
            list.FillCircle(new Vector2(400, 100), 50f, Color.Red);
            list.DrawLine(new Vector2(300, 300), new Vector2(600, 200), 4f, Color.Yellow);
            list.DrawTexture(new Rect(460, 20, 120, 120), Checker, Color.White);
            // The blue rectangle covers 200 to 400 on both axes, but the clip lets only 250 to 300
            // through, so (275, 275) turns blue and (210, 210) does not.
            list.PushClip(new Rect(250, 250, 50, 50));
            list.FillRect(new Rect(200, 200, 200, 200), Color.Blue);
            list.PopClip();
        }

        /// <summary>
        /// Cells are white where x + y is even. Cell (0, 0) is white while (7, 0) and (0, 7) are
        /// black, so a texture mirrored on one axis would show a black top left corner.
        /// </summary>
        private static Texture MakeChecker()
        {
            var t = new Texture(8, 8) { Smooth = false };
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                    t.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.White : Color.Black);
            t.Apply();
            return t;
        }
    }

    private static HostOptions Options(string dir) => new()
    {
        DataDir = dir, Width = 640, Height = 360, NoAudio = true, Seed = 1, LogToConsole = false,
    };

    [SkippableFact]
    public void Draws_the_2D_list_and_saves_a_screenshot_of_the_frame()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        string dir = Path.Combine(Path.GetTempPath(), "timberline-window-" + Guid.NewGuid().ToString("N"));
        Assert.True(WindowHost.TryCreate(Options(dir), out var host, out var error), error);
        using (host)
        {
            var pass = new Panel2D();
            host!.Runtime.AddDrawPass(pass);
            for (int i = 0; i < 3; i++) host.RunFrame();
            string shot = Path.Combine(dir, "window-2d.png");
            // The request goes in before RunFrame, and the file is expected straight after that
            // single frame.
            host.RequestScreenshot(shot);
            host.RunFrame();
            Assert.True(File.Exists(shot));
            Assert.True(new FileInfo(shot).Length > 1000);

            var frame = Screen.Capture();
            Assert.Equal(640, frame.Width);
            Assert.Equal(360, frame.Height);
            // (120, 30) lies above the text, which starts at y = 60, and clear of the rounded
            // corners, so the panel's plain fill is what gets compared.
            AssertNear(new Color(0.1f, 0.6f, 0.2f), frame.GetPixel(120, 30));   // rounded panel
            AssertNear(Color.Red, frame.GetPixel(400, 100));                    // circle
            AssertNear(Color.Blue, frame.GetPixel(275, 275));                   // inside the clip
            Assert.NotEqual(Color.Blue, frame.GetPixel(210, 210));               // clipped away
            // 120 px for 8 texels gives 15 px a cell, so 3 px in from the corner at (460, 20) is
            // still cell (0, 0).
            AssertNear(Color.White, frame.GetPixel(463, 23));                    // checker corner (nearest)
            Assert.True(Fonts.Measure("Timberline", 28f).X > 60f);
            if (Environment.GetEnvironmentVariable("TIMBERLINE_KEEP_SHOTS") is { Length: > 0 } keep)
                File.Copy(shot, Path.Combine(keep, "window-2d.png"), true);
        }
    }

    [SkippableFact]
    public void Refuses_to_open_without_a_display()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are read on Linux only");
        // Environment variables belong to the whole process, so the finally block puts both back
        // even when an assertion fails. One that was unset was read as null, and writing null
        // leaves it unset.
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.False(WindowHost.TryCreate(Options(Path.GetTempPath()), out var host, out var error));
            Assert.Null(host);
            Assert.Equal("no display available (set DISPLAY, or run with --headless)", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // Sums the differences of the three colour channels and ignores alpha. One 8-bit step is
        // about 0.004 a channel, 0.012 over three, so rounding stays well under the 0.1 limit.
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.1f, $"expected {expected}, got {actual}");
    }
}
