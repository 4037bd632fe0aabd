// The stand-in frames a first run times to choose its graphics quality: drawn off screen, where the shown frame
// never has them, and timed with the driver's work included.
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Raylib;
using Timberline.Engine.Rendering;
using Xunit;

namespace Timberline.Engine.Tests.Rendering;

public sealed class FrameProbeTests
{
    private sealed class Panel : IDrawPass
    {
        public int Order => DrawOrder.Overlay;
        /// <summary>
        /// The rectangle is larger than the 1280 by 720 window, so the whole shown frame should
        /// read red wherever it is sampled.
        /// </summary>
        public void Draw(DrawList2D list) => list.FillRect(new Rect(0, 0, 4000, 4000), Color.Red);
    }

    [SkippableFact]
    public void Stand_in_frames_are_timed_off_screen_and_never_shown()
    {
        Skip.If(RaylibBackend.DisplayMissing(), "no display (X11 or Wayland) to open a window on");
        string dir = Path.Combine(Path.GetTempPath(), "timberline-probe-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { DataDir = dir, Width = 1280, Height = 720, NoAudio = true, Seed = 1, LogToConsole = false, MeasureDrawing = true };
        Assert.True(WindowHost.TryCreate(options, out var host, out var error), error);
        try
        {
            using (host)
            {
                host!.Runtime.AddDrawPass(new Panel());
                host.RunFrame();
                Assert.True(FrameProbe.Available);
                var times = new List<double>();
                // DrawOne returns seconds, which the line printed below turns into milliseconds;
                // the lower bound of 1e-6 refuses a time of zero.
                for (int i = 0; i < 6; i++) times.Add(FrameProbe.DrawOne());
                Console.WriteLine("stand-in frames: " + string.Join(", ", times.Select(t => (t * 1000).ToString("0.0"))));
                Assert.All(times, t => Assert.InRange(t, 1e-6, 10.0));
                host.RunFrame();
                var shown = Screen.Capture().GetPixel(640, 360);
                Assert.True(shown.R > 0.9f && shown.G < 0.1f, $"the shown frame is the 2D list's alone: {shown}");
                FrameProbe.Release();
                Assert.InRange(FrameProbe.DrawOne(), 1e-6, 10.0); // made again after a release
            }
        }
        finally
        {
            // The inner using has disposed the host by the time this runs, so the folder is
            // deleted after its user is gone. It may not exist if the start failed early.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
