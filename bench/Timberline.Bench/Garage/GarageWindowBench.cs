// The same comparison as the headless garage runner, drawn in a real window (needs a display; under xvfb-run the
// software renderer draws it): the main menu's painted backdrop and widgets against the garage's lit bay, vehicle
// and widgets, at the low quality level (no shadows) and at the high one. The two screens are measured in short
// turns, one after the other, many times over, and each frame is timed on its own, so that a spell of load on a
// shared machine falls on both alike; the figures are the medians of the frame times. These lines come last.
//   xvfb-run -a dotnet run -c Release --project bench/Timberline.Bench -- garage [--window-frames N] [--window-turns N]
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Game;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Bench.Garage;

/// <summary><c>garage</c>, last lines: the window frame of the garage beside the main menu's.</summary>
public sealed class GarageWindowBench : IBenchCommand
{
    /// <summary>The most the garage's frame may cost, as a multiple of the main menu's.</summary>
    public const double Limit = 1.25;

    /// <inheritdoc />
    public string Name => "garage";

    /// <inheritdoc />
    public int Order => 1;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (RaylibBackend.DisplayMissing())
        {
            Console.WriteLine("garage (window): skipped, no display (run under xvfb-run)");
            return;
        }
        int frames = WindowSteps.Arg(args, "--window-frames", 40), turns = WindowSteps.Arg(args, "--window-turns", 9);
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-garage-window-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { Width = 1280, Height = 720, NoAudio = true, NoAds = true, Seed = 1, LogToConsole = false, DataDir = folder };
        var lines = new List<string>();
        try
        {
            using var host = new WindowHost(options, new RaylibBackend { PaceFrames = false, FixedFrameTime = 1f / 60f });
            if (!host.Start(out var error))
            {
                Console.WriteLine($"garage (window): skipped, {error}");
                return;
            }
            GameContent.Boot(options);
            foreach (int level in new[] { 0, 2 })
            {
                EngineQuality.SetLevel(level);
                var menu = new Sample(frames * turns);
                var garage = new Sample(frames * turns);
                WindowSteps.Run(host, 60);
                // Two unmeasured turns first: the tweens of the screens' changes fill their pool, which grows on the
                // first visits only.
                for (int turn = 0; turn < 2; turn++)
                {
                    WindowSteps.Press(host, "UI Root/MainMenu/Play");
                    WindowSteps.Run(host, 60);
                    WindowSteps.Press(host, "UI Root/Garage/Back");
                    WindowSteps.Run(host, 60);
                }
                for (int turn = 0; turn < turns; turn++)
                {
                    menu.Measure(host, frames);
                    WindowSteps.Press(host, "UI Root/MainMenu/Play");
                    WindowSteps.Run(host, 20);
                    garage.Measure(host, frames);
                    WindowSteps.Press(host, "UI Root/Garage/Back");
                    WindowSteps.Run(host, 20);
                }
                double menuMs = menu.MedianMs(), garageMs = garage.MedianMs(), ratio = garageMs / menuMs;
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"garage (window, {EngineQuality.Names[level].ToLowerInvariant()} quality): main menu {menuMs:F3} ms/frame {menu.BytesPerFrame:F2} B/frame; garage {garageMs:F3} ms/frame {garage.BytesPerFrame:F2} B/frame; ratio {ratio:F2} (limit {Limit:F2}) {(ratio <= Limit && garage.BytesPerFrame == 0 ? "ok" : "OVER")}"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var line in lines) Console.WriteLine(line);
    }

    // Every frame's time of one screen, over all its turns, and the bytes allocated while they ran.
    private sealed class Sample(int capacity)
    {
        private readonly double[] ms = new double[capacity];
        private int count;
        private long bytes;

        public double BytesPerFrame => count == 0 ? 0 : (double)bytes / count;

        public void Measure(WindowHost host, int frames)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < frames && count < ms.Length; k++)
            {
                long start = Stopwatch.GetTimestamp();
                host.RunFrame();
                ms[count++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public double MedianMs()
        {
            var sorted = ms.AsSpan(0, count).ToArray();
            Array.Sort(sorted);
            return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
    }
}
