// The "soak" runner: many hunts back to back on one headless game, each played by the autoplayer from the garage
// through the menus and back, the two grounds taking turns (hunt 1 on the first ground, hunt 2 on the second, and so
// on through their levels). Each return to the garage reads the live managed heap after a forced, compacting full
// collection. The first reading that counts is the one after hunt 2: by then a hunt of each ground has run, so the
// code of both grounds is compiled and the caches that live for the whole game (sounds, catalogues, hook tables) are
// filled; the readings after hunt 1 and hunt 2 warm up. The last line gives that reading and the last one, the count
// of scene objects after every return (one number when it never changed), and the errors logged and exceptions thrown
// on the way; the line before it the last reading after each ground, which must be the same (the menus keep nothing
// of the ground played last), and the largest reading after the reference.
//   dotnet run -c Release --project bench/Timberline.Bench -- soak [N]
// With --window the hunts are drawn in a real window (under xvfb-run the software renderer draws them), so that what
// the renderer, the sounds and the native libraries keep shows too. Nothing is collected by force there (a player's
// game collects only as it allocates, and what is freed depends on that): after each return the resident memory of
// the process (on the garage's last frame before the next load), what the C allocator holds, the managed heap as the
// last collection left it and the GPU copies the backend keeps are printed, and the last line compares the resident memory from the fifth return on, which must
// stay within 5 % of that reading (15 hunts unless given).
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Timberline.Bench -- soak --window [N]
using System.Globalization;
using System.Runtime;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Game;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;
using Timberline.Game.Hunt;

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
        bool window = false;
        int hunts = 0;
        foreach (var a in args)
        {
            if (a == "--window") window = true;
            else if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) hunts = n;
            else { Console.Error.WriteLine("usage: soak [--window] [N]   (N hunts, 200 unless given; 15 in a window)"); return; }
        }
        if (hunts == 0) hunts = window ? 15 : 200;
        if (window && RaylibBackend.DisplayMissing())
        {
            Console.WriteLine("soak (window): skipped, no display (run under xvfb-run)");
            return;
        }

        string folder = Path.Combine(Path.GetTempPath(), "timberline-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        int errors = 0, exceptions = 0, won = 0;
        double heapFirst = 0, heapLast = 0, heapMost = 0;
        var afterGround = new double[GameConstants.totalEpisodes];
        var counts = new List<int>(hunts);
        var resident = new List<double>(hunts);
        var residentGround = new List<string>(hunts);
        void Heard(LogLine line)
        {
            if (line.Level == LogLevel.Error) Interlocked.Increment(ref errors);
        }
        Log.LineWritten += Heard;
        try
        {
            var options = new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1, NoAds = true };
            using GameHost host = window
                ? new WindowHost(options, new RaylibBackend { PaceFrames = false, FixedFrameTime = 1f / 60f })
                : new HeadlessHost(options);
            if (host is WindowHost w && !w.Start(out var error))
            {
                Console.WriteLine($"soak (window): skipped, {error}");
                return;
            }
            if (window) GameContent.Boot(options);
            else GameContent.Boot();
            for (int f = 0; f < 2; f++) host.RunFrame();
            var levels = new List<AutoPlayerLevel>(hunts);
            AutoPlayerLevel.TryParse("all", out var all, out _);
            for (int i = 0; i < hunts; i++) levels.Add(Turn(all, i));
            // In a window the autoplayer presses the buttons itself, as the executable's does.
            var player = AutoPlayer.Start(levels, host as IPointerInput, quitWhenDone: false);
            player.Played = r =>
            {
                if (r.Won) won++;
            };
            long framesBefore = 0;
            // In a window the reading after a hunt is the garage's last frame before the next load begins (the one
            // before the load, when the collection and the trim of the return are done), read on every garage frame.
            int pending = 0;
            double rss = 0, native = 0;
            string census = "";
            void Sample()
            {
                rss = ProcessMemory.ResidentMiB();
                native = ProcessMemory.NativeInUseMiB();
            }
            void Report()
            {
                resident.Add(rss);
                residentGround.Add(HuntingGroundScene.RecipeOf(levels[pending - 1].Ground).Name);
                var info = GC.GetGCMemoryInfo();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  hunt {pending} ({HuntingGroundScene.RecipeOf(levels[pending - 1].Ground).Name}): resident {rss:F1} MiB, native allocator {native:F1} MiB, managed heap {info.HeapSizeBytes / (1024.0 * 1024.0):F1} MB at the last collection ({info.TotalCommittedBytes / (1024.0 * 1024.0):F1} MiB committed, {GC.CollectionCount(2)} full collections), {counts[^1]} objects, {host.FramesRun - framesBefore} frames; {census}"));
                framesBefore = host.FramesRun;
                pending = 0;
            }
            player.Returned = r =>
            {
                // In a window nothing is collected by force: a player's game collects only when it allocates, and what
                // the backend frees depends on that.
                double heap = window ? GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0) : LiveHeapMegabytes();
                counts.Add(Runtime.Current.Objects.Count);
                if (counts.Count <= WarmUp) heapFirst = heap;
                else heapMost = Math.Max(heapMost, heap);
                heapLast = heap;
                afterGround[levels[counts.Count - 1].Ground] = heap;
                if (window)
                {
                    pending = counts.Count;
                    census = GpuCensus.Of(((WindowHost)host).Window);
                    Sample();
                }
                else if (counts.Count % 10 == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {counts.Count} hunts, {won} won, heap {heap:F1} MB, {counts[^1]} objects"));
            };
            while (!player.Done)
            {
                try
                {
                    host.RunFrame();
                    if (pending > 0)
                    {
                        if (host.Runtime.SceneLoading) Report();
                        else Sample();
                    }
                }
                catch (Exception e)
                {
                    exceptions++;
                    Console.Error.WriteLine(e);
                    if (exceptions > 20) break;
                }
            }
            if (pending > 0) Report();
            if (player.Failure != null) Console.Error.WriteLine("soak: the autoplayer stopped: " + player.Failure);
        }
        finally
        {
            Log.LineWritten -= Heard;
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var grounds = new List<string>();
        for (int g = 0; g < afterGround.Length; g++)
            if (afterGround[g] > 0)
                grounds.Add(string.Create(CultureInfo.InvariantCulture, $"{HuntingGroundScene.RecipeOf(g).Name} {afterGround[g]:F1} MB"));
        if (grounds.Count > 0)
            Console.WriteLine("  last heap after a hunt on " + string.Join(", on ", grounds)
                + string.Create(CultureInfo.InvariantCulture, $"; the most after any return past the first {WarmUp}: {heapMost:F1} MB"));
        string objects = counts.Count == 0 ? "none"
            : counts.Min() == counts.Max() ? counts[0].ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{counts.Min()}-{counts.Max()} (changing)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {counts.Count} hunts, managed heap {heapFirst:F1} MB -> {heapLast:F1} MB, objects after each return {objects}, {errors + exceptions} errors"));
        if (window) Console.WriteLine(ResidentLine(resident, residentGround));
    }

    /// <summary>The return from which resident memory must stay flat (the first four warm the caches up).</summary>
    internal const int FlatFrom = 5;

    /// <summary>The most resident memory may move from its reading at <see cref="FlatFrom"/>, in per cent.</summary>
    internal const double FlatPercent = 5.0;

    /// <summary>
    /// The window soak's last line: resident memory after return <see cref="FlatFrom"/>, the last and the extremes
    /// after it; the trend from there on (a least-squares line through the readings, per hunt); and the first and
    /// last readings from there on after each ground (what a ground's hunt leaves differs from the other's).
    /// </summary>
    internal static string ResidentLine(IReadOnlyList<double> resident, IReadOnlyList<string> grounds)
    {
        if (resident.Count < FlatFrom + 1)
            return string.Create(CultureInfo.InvariantCulture, $"soak window: {resident.Count} hunts, too few to judge (want more than {FlatFrom})");
        double reference = resident[FlatFrom - 1], low = reference, high = reference;
        for (int i = FlatFrom; i < resident.Count; i++)
        {
            low = Math.Min(low, resident[i]);
            high = Math.Max(high, resident[i]);
        }
        double spread = Math.Max(high - reference, reference - low) / reference * 100.0;
        int n = resident.Count - (FlatFrom - 1);
        double meanX = (n - 1) / 2.0, meanY = 0, sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++) meanY += resident[FlatFrom - 1 + i] / n;
        for (int i = 0; i < n; i++)
        {
            sxy += (i - meanX) * (resident[FlatFrom - 1 + i] - meanY);
            sxx += (i - meanX) * (i - meanX);
        }
        double slope = sxx > 0 ? sxy / sxx : 0;
        var byGround = new List<string>();
        foreach (var g in grounds.Skip(FlatFrom - 1).Distinct())
        {
            var of = Enumerable.Range(FlatFrom - 1, n).Where(i => grounds[i] == g).Select(i => resident[i]).ToList();
            byGround.Add(string.Create(CultureInfo.InvariantCulture, $"{g} {of[0]:F1} -> {of[^1]:F1} MiB"));
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"soak window: {resident.Count} hunts, resident {reference:F1} MiB after hunt {FlatFrom} -> {resident[^1]:F1} MiB after hunt {resident.Count} ({(resident[^1] - reference) / reference * 100.0:+0.0;-0.0} %), {low:F1}-{high:F1} MiB from hunt {FlatFrom} on, within {spread:F1} % (limit {FlatPercent:F0} %) {(spread <= FlatPercent ? "ok" : "OVER")}; trend {slope:+0.0;-0.0} MiB a hunt ({slope * (n - 1) / reference * 100.0:+0.0;-0.0} % over those hunts); after each ground: {string.Join(", ", byGround)}");
    }

    // Returns to the garage read before the heap is taken as the reference: one hunt on each ground.
    private static int WarmUp => GameConstants.totalEpisodes;

    // Hunt i: the grounds in turn, each through its levels in order.
    private static AutoPlayerLevel Turn(List<AutoPlayerLevel> all, int i)
    {
        int grounds = GameConstants.totalEpisodes, perGround = all.Count / grounds;
        return all[(i % grounds) * perGround + (i / grounds) % perGround];
    }

    // What is alive: a full, blocking collection that compacts the large-object heap too, the finalizers run, and
    // again for what they let go.
    private static double LiveHeapMegabytes()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
    }
}
