// The same comparison as the headless garage runner, drawn in a real window (needs a display; under xvfb-run the
// software renderer draws it): the main menu's painted backdrop and widgets against the garage's lit bay, vehicle
// and widgets, at the low quality level (no shadows) and at the high one.
//   xvfb-run -a dotnet run -c Release --project bench/Timberline.Bench -- garage [--window-frames N]
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using EngineQuality = Timberline.Engine.Rendering.Quality;
using Timberline.Game;
using Timberline.Game.Content;
using Timberline.Widgets;

namespace Timberline.Bench.Garage;

/// <summary><c>garage</c>, second line: the window frame of the garage beside the main menu's.</summary>
public sealed class GarageWindowBench : IBenchCommand
{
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
        int frames = 240;
        int i = Array.IndexOf(args, "--window-frames");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0) frames = f;
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-garage-window-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { Width = 1280, Height = 720, NoAudio = true, NoAds = true, Seed = 1, LogToConsole = false, DataDir = folder };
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
                var menu = new List<(double, double)>();
                var garage = new List<(double, double)>();
                Run(host, 60);
                for (int round = 0; round < 3; round++)
                {
                    menu.Add(Measure(host, frames));
                    Press(host, "UI Root/MainMenu/Play");
                    Run(host, 60);
                    garage.Add(Measure(host, frames));
                    Press(host, "UI Root/Garage/Back");
                    Run(host, 60);
                }
                var (menuMs, menuBytes) = Median(menu);
                var (garageMs, garageBytes) = Median(garage);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"garage (window, {EngineQuality.Names[level].ToLowerInvariant()} quality): main menu {menuMs:F3} ms/frame {menuBytes:F2} B/frame; garage {garageMs:F3} ms/frame {garageBytes:F2} B/frame; ratio {garageMs / menuMs:F2}"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Press(WindowHost host, string path) =>
        (host.Runtime.FindByPath(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at {path}")).Clicked();

    private static void Run(WindowHost host, int frames)
    {
        for (int k = 0; k < frames; k++) host.RunFrame();
    }

    private static (double Ms, double Bytes) Measure(WindowHost host, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Run(host, frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (elapsed.TotalMilliseconds / frames, (double)bytes / frames);
    }

    private static (double Ms, double Bytes) Median(List<(double Ms, double Bytes)> runs)
    {
        var ms = runs.Select(r => r.Ms).Order().ToArray();
        var bytes = runs.Select(r => r.Bytes).Order().ToArray();
        return (ms[ms.Length / 2], bytes[bytes.Length / 2]);
    }
}
