// The hunt's simulation cost: the busiest level of each ground (most animals) started from its level button
// on the headless host, every spawn zone left to fill, then 60 s of game time measured frame by frame with the
// bytes this thread allocates (no spawns happen then: every zone is full), in wall time and in the game thread's own
// processor time (which a busy machine does not inflate). Also the load: wall time from the level button to
// "touch to start" and the longest frame on the way. The worst frames are listed on the error stream with what
// happened in them (collections, physics steps), to start a search for a spike from.
// The load runs as on a display showing 60 frames a second: each frame gives the build the window's budget and
// lasts at least a sixtieth of a second; --fixed-step runs it as the fixed-step host does (no budget, no waiting).
//   dotnet run -c Release --project bench/Timberline.Bench -- hunt [--seconds S] [--fixed-step] [--no-render]
// (--no-render leaves out the window runs that follow: the render and frame lines).
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Catalogue;
using Timberline.Game.Core;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;

namespace Timberline.Bench.Hunt;

/// <summary><c>hunt</c>: per-frame simulation time and bytes of a full level, and the load time, on each ground.</summary>
public sealed class HuntBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "hunt";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int seconds = 60;
        int i = Array.IndexOf(args, "--seconds");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0) seconds = s;
        bool fixedStep = args.Contains("--fixed-step");
        for (int episode = 0; episode < GameConstants.scenes.Length; episode++) RunGround(episode, seconds, fixedStep);
        if (!args.Contains("--no-render")) HuntRenderBench.Run(args);
    }

    private static void RunGround(int episode, int seconds, bool fixedStep)
    {
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-hunt-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1 });
            GameContent.Boot();
            host.Step(30);
            var (mode, level) = Busiest();
            var menus = AllMenus.Instance;
            host.Click("UI Root/MainMenu/Play");
            Unlock(episode);
            host.Click("UI Root/Garage/Play");
            host.Click($"UI Root/Modes/Mode{mode}");
            var centring = menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.ModesLevelGrid!.SceneObject.GetComponent<CenterOnChild>()!;
            host.Step(8);
            host.RunUntil(() => !centring.IsSnapping && centring.CenteredObject?.Name == "Mode" + mode, 400);

            // The load, from the level button to "touch to start".
            if (!fixedStep) Scenes.BuildBudget = GameHost.WindowBuildBudget;
            var loading = menus.loading!.GetComponent<LoadingScene>()!;
            long start = Stopwatch.GetTimestamp();
            host.Click($"UI Root/Levels/Pages/ModesLevelGrid/Mode{mode}/Level{level}");
            double longest = 0;
            int loadFrames = 0;
            for (int f = 0; f < 2000 && !loading.TouchToStartLabel!.ActiveSelf; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                longest = Math.Max(longest, ms);
                loadFrames++;
                // As on a display at 60 frames a second, where the next frame waits for its turn (the worker threads
                // of the build go on meanwhile).
                if (!fixedStep)
                    while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < 1000.0 / 60.0) Thread.Sleep(1);
            }
            double loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            string ground = HuntingGroundScene.RecipeOf(episode).Name;

            host.Click("UI Root/Loading/Touch");
            host.Step();
            var root = Scenes.FindComponent<GameStartManager>()!.Root(mode, level)!;
            var zones = root.GetComponentsInChildren<EnemySpawner>();
            // A long level time so the hunt runs on while it is measured (filling the zones, a second, then the measured
            // span: at most 181 s), within the countdown's range of ready-made texts (0-999 s; the levels run 60-180 s).
            UserData.remainingTimeForLevel = 900f;
            menus.gameplayui!.GetComponent<GameplayData>()!.SetData();
            host.RunUntil(() => zones.All(z => z.ObjectsNumber >= z.MaxObject), 60 * 120);
            host.Step(60);

            int frames = seconds * 60;
            var times = new double[frames];
            var processor = new double[frames];
            var allocated = new long[frames];
            var collections = new int[frames];
            var steps = new int[frames];
            var clock = host.Runtime.ClockState;
            ThreadClock.Milliseconds(); // its first reading sets the clock up (and allocates): before the count starts
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                int gc0 = GC.CollectionCount(0);
                double physics0 = clock.PhysicsTime;
                double c0 = ThreadClock.Milliseconds();
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                processor[f] = ThreadClock.Milliseconds() - c0;
                allocated[f] = GC.GetAllocatedBytesForCurrentThread() - a0;
                collections[f] = GC.CollectionCount(0) - gc0;
                steps[f] = (int)Math.Round((clock.PhysicsTime - physics0) / clock.PhysicsStep);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) Console.Error.WriteLine("  (" + ground + " allocated in frames " + Allocating(allocated) + ")");
            Console.Error.WriteLine("  (" + ground + " worst frames: " + Worst(processor, times, collections, steps) + ")");
            var byProcessor = (double[])processor.Clone();
            Array.Sort(times);
            Array.Sort(byProcessor);
            double median = times[frames / 2], p95 = times[(int)(frames * 0.95)], max = times[^1];
            int animals = SceneObject.FindAllWithTag(AnimalTemplates.AnimalTag).Count(a => a.ActiveInHierarchy);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hunt: {ground}, {median:F3} ms simulation per frame median, {p95:F3} ms p95, {max:F3} ms max, {bytes} bytes; the game thread's processor time {byProcessor[frames / 2]:F3} ms median, {byProcessor[(int)(frames * 0.95)]:F3} ms p95, {byProcessor[^1]:F3} ms max"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load: {ground}, {loadMs:F0} ms from the level button to \"touch to start\", longest frame {longest:F1} ms, {loadFrames} frames{(fixedStep ? ", as on a fixed-step host" : " at 60 a second")}"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ({ground}: mode {mode} level {level}, {zones.Count} zones, {animals} animals walking)"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // The five frames that cost the game thread most: their number, processor and wall time, and what ran in them.
    private static string Worst(double[] processor, double[] wall, int[] collections, int[] steps)
    {
        var order = Enumerable.Range(0, processor.Length).OrderByDescending(f => processor[f]).Take(5);
        return string.Join(", ", order.Select(f => string.Create(CultureInfo.InvariantCulture,
            $"{f}: {processor[f]:F3} ms ({wall[f]:F3} ms wall, {steps[f]} physics steps{(collections[f] > 0 ? ", a collection" : "")})")));
    }

    // The first frames that allocated and how much, to start the search from (a period points to a timer).
    private static string Allocating(long[] bytes)
    {
        var shown = new List<string>();
        int count = 0;
        for (int f = 0; f < bytes.Length; f++)
        {
            if (bytes[f] == 0) continue;
            count++;
            if (shown.Count < 8) shown.Add(string.Create(CultureInfo.InvariantCulture, $"{f} ({bytes[f]} B)"));
        }
        return string.Join(", ", shown) + (count > shown.Count ? string.Create(CultureInfo.InvariantCulture, $", ... {count} in all") : "");
    }

    /// <summary>The level with the most animals (the most zones on a tie).</summary>
    internal static (int Mode, int Level) Busiest()
    {
        var modes = LevelCatalogue.Modes;
        (int, int) best = (0, 0);
        int most = -1;
        for (int m = 0; m < modes.Count; m++)
        {
            var levels = modes[m].Levels ?? new List<LevelEntry>();
            for (int l = 0; l < levels.Count && l < LevelsContainer.LevelsPerMode; l++)
            {
                int weight = levels[l].Animals * 100 + levels[l].SpawnZones;
                if (weight <= most) continue;
                most = weight;
                best = (m, l);
            }
        }
        return best;
    }

    /// <summary>Every mode and level of the ground open, and the ground chosen.</summary>
    internal static void Unlock(int episode)
    {
        UserData.currentEpisode = episode;
        UserData.unlockedLevel[episode] = LevelsContainer.LevelsPerMode;
        var menus = AllMenus.Instance;
        foreach (var mode in menus.modesmenu!.GetComponent<ModeSelectionListener>()!.modes) mode.IsLocked = false;
        foreach (var group in menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers)
            foreach (var level in group.LevelsButtons) level.IsLocked = false;
    }
}
