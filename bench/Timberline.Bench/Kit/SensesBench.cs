// The cost of the animals' senses: 100 animals of every species on the most wooded ground, around the hunter of its
// busiest level, started from the level button on the headless host. Calm: the hunter stands far off, out of every
// animal's hearing, sight and scent, so the senses look and find nothing (the wandering does the rest). Aware: the
// hunter walks among them and a shot is fired every two seconds, so they stare, run, settle and run again; the
// figure includes their running, which the senses drive. Microseconds and bytes are the senses' own (measured around
// them, and around the shots' hearing), after the first frame of each part; the whole frames' bytes follow.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberline.Bench.Hunt;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Widgets;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Bench.Kit;

/// <summary><c>kit</c>: the senses of 100 animals, calm and aware, per frame.</summary>
public sealed class SensesBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "kit";

    /// <inheritdoc />
    public int Order => 20;

    private const int Count = 100, Frames = 1800;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-senses-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 7, NoAudio = true });
            GameContent.Boot();
            host.Step(30);
            int episode = HuntingGroundScene.RecipeOf(0).Trees >= HuntingGroundScene.RecipeOf(1).Trees ? 0 : 1;
            var (mode, level) = HuntBench.Busiest();
            var menus = AllMenus.Instance;
            host.Click("UI Root/MainMenu/Play");
            HuntBench.Unlock(episode);
            host.Click("UI Root/Garage/Play");
            host.Click($"UI Root/Modes/Mode{mode}");
            var centring = menus.levelsmenu!.GetComponent<LevelSelectionListener>()!.ModesLevelGrid!.SceneObject.GetComponent<CenterOnChild>()!;
            host.Step(8);
            host.RunUntil(() => !centring.IsSnapping && centring.CenteredObject?.Name == "Mode" + mode, 400);
            var loading = menus.loading!.GetComponent<LoadingScene>()!;
            host.Click($"UI Root/Levels/Pages/ModesLevelGrid/Mode{mode}/Level{level}");
            host.RunUntil(() => loading.TouchToStartLabel!.ActiveSelf, 4000);
            host.Click("UI Root/Loading/Touch");
            host.Step();
            UserData.remainingTimeForLevel = 900f;
            foreach (var z in Scenes.FindComponents<EnemySpawner>()) z.MaxObject = 0;
            foreach (var s in Disturbances.Animals.ToArray()) SceneObject.Destroy(s.SceneObject);
            host.Step();

            var hunter = GameStartManager.Player!;
            var start = hunter.Transform.Position;
            var land = TerrainField.Active!;
            var templates = AnimalTemplates.All();
            var rng = new RandomSource(3);
            for (int i = 0; i < Count; i++)
            {
                float a = rng.Float(0f, MathF.Tau), d = rng.Float(40f, 220f);
                var p = start + new Vector3(MathF.Sin(a) * d, 0f, MathF.Cos(a) * d);
                p.X = Math.Clamp(p.X, land.WorldBounds.Min.X + 20f, land.WorldBounds.Max.X - 20f);
                p.Z = Math.Clamp(p.Z, land.WorldBounds.Min.Z + 20f, land.WorldBounds.Max.Z - 20f);
                p.Y = land.HeightAt(p.X, p.Z);
                var o = SceneObject.Clone(templates[i % templates.Count].Root, p, Quaternion.Identity);
                o.SetActive(true);
            }
            // Calm: the hunter far away, beyond every sense.
            var far = FarCorner(land, start);
            hunter.Transform.Position = far;
            host.Step(120);
            var calm = Measure(host, Frames, f => { });
            int aware = 0;
            // Aware: back among them, walking to and fro, a shot every two seconds.
            hunter.Transform.Position = start;
            host.Step(2);
            var walked = Measure(host, Frames, f =>
            {
                var p = start + new Vector3(MathF.Sin(f * 0.01f) * 15f, 0f, 0f);
                p.Y = land.HeightAt(p.X, p.Z);
                hunter.Transform.Position = p;
                if (f % 120 == 0) Disturbances.Shot(Disturbances.HunterEye, 1f);
                if (f == Frames / 2) aware = Disturbed();
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"senses: {Disturbances.Animals.Count} animals, calm {calm.Us:F1} us, aware {walked.Us:F1} us per frame, {calm.Bytes + walked.Bytes} bytes (the senses' own, after the first frame of each part; the whole frames allocated {calm.FrameBytes + walked.FrameBytes}; {aware} of them disturbed half way through the aware part, on {HuntingGroundScene.RecipeOf(episode).Name}, {Disturbances.Trees?.Trunks ?? 0} trunks)"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private readonly record struct Result(double Us, long Bytes, long FrameBytes);

    private static int Disturbed()
    {
        int n = 0;
        var all = Disturbances.Animals;
        for (int i = 0; i < all.Count; i++) if (all[i].State != Awareness.Calm) n++;
        return n;
    }

    private static Result Measure(HeadlessHost host, int frames, Action<int> each)
    {
        each(0);
        host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long ticks = AnimalSenses.SpentTicks, spent = AnimalSenses.SpentBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f <= frames; f++)
        {
            each(f);
            host.Step();
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long bytes = AnimalSenses.SpentBytes - spent;
        double us = (AnimalSenses.SpentTicks - ticks) * 1e6 / Stopwatch.Frequency / frames;
        return new Result(us, bytes, frameBytes);
    }

    private static Vector3 FarCorner(TerrainField land, Vector3 from)
    {
        var b = land.WorldBounds;
        var c = new Vector3(from.X < b.Center.X ? b.Max.X - 15f : b.Min.X + 15f, 0f, from.Z < b.Center.Z ? b.Max.Z - 15f : b.Min.Z + 15f);
        c.Y = land.HeightAt(c.X, c.Z);
        return c;
    }
}
