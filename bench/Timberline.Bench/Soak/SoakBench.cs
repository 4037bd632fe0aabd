// The "soak" runner: many hunts back to back on one headless game, each played by the autoplayer from the garage
// through the menus and back (the levels of both grounds in turn). Its last line gives the managed heap after
// the first return to the garage and after the last, the count of scene objects after every return (one number
// when it never changed), and the errors logged and exceptions thrown on the way.
//   dotnet run -c Release --project bench/Timberline.Bench -- soak [N]
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Game;
using Timberline.Game.Content;

namespace Timberline.Bench.Soak;

/// <summary><c>soak</c>: N autoplayed hunts; heap growth, scene objects after each return, errors.</summary>
public sealed class SoakBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "soak";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int hunts = 200;
        foreach (var a in args)
        {
            if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) hunts = n;
            else { Console.Error.WriteLine("usage: soak [N]   (N hunts, 200 unless given)"); return; }
        }

        string folder = Path.Combine(Path.GetTempPath(), "timberline-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        int errors = 0, exceptions = 0, won = 0;
        double heapFirst = 0, heapLast = 0;
        var counts = new List<int>(hunts);
        void Heard(LogLine line)
        {
            if (line.Level == LogLevel.Error) Interlocked.Increment(ref errors);
        }
        Log.LineWritten += Heard;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1, NoAds = true });
            GameContent.Boot();
            host.Step(2);
            var levels = new List<AutoPlayerLevel>(hunts);
            AutoPlayerLevel.TryParse("all", out var all, out _);
            for (int i = 0; i < hunts; i++) levels.Add(all[i % all.Count]);
            var player = AutoPlayer.Start(levels, host, quitWhenDone: false);
            player.Played = r =>
            {
                if (r.Won) won++;
            };
            player.Returned = r =>
            {
                double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                if (counts.Count == 0) heapFirst = heap;
                heapLast = heap;
                counts.Add(Runtime.Current.Objects.Count);
                if (counts.Count % 10 == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {counts.Count} hunts, {won} won, heap {heap:F1} MB, {counts[^1]} objects"));
            };
            while (!player.Done)
            {
                try { host.RunFrame(); }
                catch (Exception e)
                {
                    exceptions++;
                    Console.Error.WriteLine(e);
                    if (exceptions > 20) break;
                }
            }
            if (player.Failure != null) Console.Error.WriteLine("soak: the autoplayer stopped: " + player.Failure);
        }
        finally
        {
            Log.LineWritten -= Heard;
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        string objects = counts.Count == 0 ? "none"
            : counts.Min() == counts.Max() ? counts[0].ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{counts.Min()}-{counts.Max()} (changing)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {counts.Count} hunts, managed heap {heapFirst:F1} MB -> {heapLast:F1} MB, objects after each return {objects}, {errors + exceptions} errors"));
    }
}
