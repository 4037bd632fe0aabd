// The garage's steady frame against the main menu's, in the same run: the real menus booted on the headless
// host, the main menu measured, Play pressed, the garage (turntable turning, bay lit, panels closed) measured;
// five rounds of each, alternating, the median taken. Each figure is the time and the bytes this thread
// allocates per frame. The garage must allocate nothing and cost at most 1.25 times the main menu.
//   dotnet run -c Release --project bench/Timberline.Bench -- garage [--warmup N] [--frames N]
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Game;
using Timberline.Game.Menus;

namespace Timberline.Bench.Garage;

/// <summary><c>garage</c>: the garage's frame time and bytes per frame beside the main menu's.</summary>
public sealed class GarageBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "garage";

    /// <inheritdoc />
    public int Order => 0;

    private const int Rounds = 5;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int warmup = Arg(args, "--warmup", 300), frames = Arg(args, "--frames", 1200);
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-garage-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1 });
            GameContent.Boot();
            host.Step(warmup);
            var menu = new List<(double Ms, double Bytes)>();
            var garage = new List<(double Ms, double Bytes)>();
            for (int round = 0; round < Rounds; round++)
            {
                menu.Add(Measure(host, frames));
                host.Click("UI Root/MainMenu/Play");
                host.Step(warmup);
                if (AllMenus.Instance.vehiclemenu is not { ActiveSelf: true }) throw new InvalidOperationException("the garage did not open");
                garage.Add(Measure(host, frames));
                host.Click("UI Root/Garage/Back");
                host.Step(warmup);
            }
            var (menuMs, menuBytes) = Median(menu);
            var (garageMs, garageBytes) = Median(garage);
            double ratio = garageMs / menuMs;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"garage: main menu {menuMs:F4} ms/frame {menuBytes:F2} B/frame; garage {garageMs:F4} ms/frame {garageBytes:F2} B/frame; ratio {ratio:F2} (limit 1.25) {(ratio <= 1.25 && garageBytes == 0 ? "ok" : "OVER")}"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static (double Ms, double Bytes) Measure(HeadlessHost host, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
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

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
