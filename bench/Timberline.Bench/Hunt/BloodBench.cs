// What the blood on the ground costs the hunt's drawn frame, in a real window (needs a display; under xvfb-run the
// software renderer draws it): the first level started through the menus' buttons, its animals taken away, and a full
// pool of blood marks (a wounded animal's splash and drops, every mark the pool holds) laid along a run in front of
// the hunter. The same frame is timed with the marks shown and hidden, in short turns one after the other so a spell
// of load on a shared machine falls on both alike; the figures are the medians, and the bytes are what a frame with
// the marks allocates on the game thread.
//   xvfb-run -a dotnet run -c Release --project bench/Timberline.Bench -- blood [--frames N] [--turns N]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Game;
using Timberline.Game.Animals;
using Timberline.Game.Hunt;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Bench.Hunt;

/// <summary><c>blood</c>: the hunt frame with a full pool of blood marks in view against the same frame without them.</summary>
public sealed class BloodBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "blood";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (RaylibBackend.DisplayMissing())
        {
            Console.WriteLine("blood: skipped, no display (run under xvfb-run)");
            return;
        }
        int frames = WindowSteps.Arg(args, "--frames", 20), turns = WindowSteps.Arg(args, "--turns", 7);
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-blood-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new HostOptions { Width = 1280, Height = 720, NoAudio = true, NoAds = true, Seed = 1, LogToConsole = false, DataDir = folder };
        try
        {
            var backend = new RaylibBackend { PaceFrames = false, FixedFrameTime = 1f / 60f };
            using var host = new WindowHost(options, backend);
            if (!host.Start(out var error))
            {
                Console.WriteLine($"blood: skipped, {error}");
                return;
            }
            GameContent.Boot(options);
            EngineQuality.SetLevel(1);
            var menus = AllMenus.Instance;
            WindowSteps.Run(host, 30);
            WindowSteps.Press(host, "UI Root/MainMenu/Play");
            WindowSteps.Run(host, 20);
            WindowSteps.Press(host, "UI Root/Garage/Play");
            WindowSteps.Run(host, 20);
            WindowSteps.Press(host, "UI Root/Modes/Mode0");
            WindowSteps.Run(host, 60);
            WindowSteps.Press(host, "UI Root/Levels/Pages/ModesLevelGrid/Mode0/Level0");
            var loading = menus.loading!.GetComponent<LoadingScene>()!;
            for (int f = 0; f < 3000 && !loading.TouchToStartLabel!.ActiveSelf; f++) host.RunFrame();
            WindowSteps.Press(host, "UI Root/Loading/Touch");
            WindowSteps.Run(host, 5);
            foreach (var z in Scenes.FindComponents<EnemySpawner>()) z.MaxObject = 0;
            foreach (var s in Disturbances.Animals.ToArray()) SceneObject.Destroy(s.SceneObject);
            UserData.remainingTimeForLevel = 100000f;
            menus.gameplayui!.GetComponent<GameplayData>()!.SetData();
            WindowSteps.Run(host, 5);

            // A run from 6 m to 60 m ahead of the hunter, winding a little, splashed and dropped on until the pool is full.
            var cam = Engine.Rendering.Camera.Main ?? throw new InvalidOperationException("the hunt has no camera");
            var eye = cam.Transform.Position;
            var ahead = cam.Transform.Forward;
            ahead.Y = 0f;
            ahead = Vector3.Normalize(ahead);
            var side = new Vector3(ahead.Z, 0f, -ahead.X);
            uint seed = 1;
            BloodTrail.Splash(eye + ahead * 6f, ahead, ref seed);
            var marks = BloodTrail.Marks!;
            float along = 6f;
            for (int k = 0; marks.Count < marks.Capacity && k < 100000; k++)
            {
                along = along >= 60f ? 6f + (k % 7) * 0.37f : along + BloodTrail.Drop(eye + ahead * along + side * (2f * MathF.Sin(along * 0.15f)), ref seed);
            }
            WindowSteps.Run(host, 10);
            // TIMBERLINE_BENCH_SHOT=PREFIX saves the frame with the marks (PREFIX-blood.png), to see them in view.
            if (Environment.GetEnvironmentVariable("TIMBERLINE_BENCH_SHOT") is { Length: > 0 } shot)
            {
                host.RequestScreenshot(shot + "-blood.png");
                host.RunFrame();
            }

            var with = new List<double>(frames * turns);
            var without = new List<double>(frames * turns);
            long bytes = 0;
            for (int turn = 0; turn < turns; turn++)
            {
                marks.Enabled = true;
                WindowSteps.Run(host, 2);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Measure(host, frames, with);
                if (turn > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                marks.Enabled = false;
                WindowSteps.Run(host, 2);
                Measure(host, frames, without);
            }
            double withMs = Median(with), withoutMs = Median(without);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"blood: {marks.Count} marks in view, {withMs:F2} ms per frame, without {withoutMs:F2} ms, {(withMs / withoutMs - 1) * 100:+0.0;-0.0} %, {bytes / Math.Max(1, frames * (turns - 1))} bytes a frame (1280x720, medium)"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Measure(WindowHost host, int frames, List<double> into)
    {
        for (int k = 0; k < frames; k++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
