// The renderer's frame cost, on a real window (run under xvfb-run without a display):
//   dotnet run -c Release --project bench/Timberline.Bench -- platform
// render:  5,000 trees of six kinds as loose renderers, our whole frame (game update, culling, sorting into
//          instanced runs, the world shader, sky, a HUD, 4x multisampling) against a Raylib loop that draws the same
//          meshes with DrawMeshInstanced, the same shaders and the same frame set-up.
// scatter: instanced sets (trees, rocks, grass) seen from the same place with four times the copies spread over four
//          times the ground: the cost follows what is visible.
// quality: a whole hunting ground on the low and on the high quality level.
// Everything runs unpaced, so the figures are work per frame, not the display's rate.
using System.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Raylib;
using Timberline.Game.Grounds;
using Quality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Bench.Render;

/// <summary>Frame cost of the 3D renderer: against an instanced Raylib loop, with growing scatter, and by quality level.</summary>
public sealed class RenderBench : IBenchCommand
{
    private const int TreeCount = 5000;

    /// <inheritdoc />
    public string Name => "platform";

    /// <inheritdoc />
    public int Order => 3;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (RaylibBackend.DisplayMissing())
        {
            Console.WriteLine("render: skipped, no display (set DISPLAY, or run under xvfb-run)");
            return;
        }
        int frames = 60;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--render-frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;

        var options = new HostOptions
        {
            Width = 1280, Height = 720, NoAudio = true, Seed = 1, LogToConsole = false,
            DataDir = Path.Combine(Path.GetTempPath(), "timberline-bench-render"),
        };
        var backend = new RaylibBackend { PaceFrames = false };
        using var host = new WindowHost(options, backend);
        if (!host.Start(out var error))
        {
            Console.WriteLine($"render: skipped, {error}");
            return;
        }
        // The medium level: lighting, grading and multisampling on, no sun shadows (the baseline has none).
        Quality.SetLevel(1);
        Renderer(host, backend, frames);
        host.Runtime.UnloadScene();
        Scatter(host, backend, frames);
        host.Runtime.UnloadScene();
        Levels(host, backend, frames);
    }

    private static void Renderer(WindowHost host, RaylibBackend backend, int frames)
    {
        var (cam, renderers) = BenchScenes.TreeField(TreeCount);
        host.Runtime.AddDrawPass(new BenchPanels());
        for (int i = 0; i < 20; i++) host.RunFrame();
        using var baseline = new InstancedBaseline(cam, renderers);
        for (int i = 0; i < 10; i++) baseline.Frame();
        // TIMBERLINE_BENCH_SHOT=PREFIX saves both pictures (PREFIX-baseline.png in the working folder), to check they match.
        if (Environment.GetEnvironmentVariable("TIMBERLINE_BENCH_SHOT") is { Length: > 0 } shot)
        {
            Raylib_cs.Raylib.TakeScreenshot(shot + "-baseline.png");
            host.RunFrame();
            backend.SaveScreenshot(shot + "-ours.png", out _);
        }
        double ours = double.MaxValue, theirs = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < 3; round++)
        {
            theirs = Math.Min(theirs, Time(frames, baseline.Frame));
            long before = GC.GetAllocatedBytesForCurrentThread();
            ours = Math.Min(ours, Time(frames, host.RunFrame));
            allocated = Math.Max(allocated, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
        }
        var scene = backend.Scene!;
        Console.WriteLine($"render: {TreeCount} meshes, ours {ours:F2} ms, instanced baseline {theirs:F2} ms, ratio {ours / theirs:F2}, {scene.DrawCalls} draw calls");
        Console.WriteLine($"render: {scene.RenderersDrawn} of {TreeCount} trees in view, six kinds, {allocated} bytes allocated per frame, quality {Quality.Names[Quality.Level]}, {backend.FrameSamples}x multisampling on both");
    }

    private static void Scatter(WindowHost host, RaylibBackend backend, int frames)
    {
        const int n = 20000;
        var small = BenchScenes.ScatterField(n, 180f);
        var large = BenchScenes.ScatterField(n * 4, 360f);
        BenchScenes.ScatterCamera();
        foreach (var s in large) s.SceneObject.SetActive(false);
        for (int i = 0; i < 10; i++) host.RunFrame();
        double x = double.MaxValue, y = double.MaxValue;
        int drawnSmall = 0, drawnLarge = 0;
        for (int round = 0; round < 3; round++)
        {
            foreach (var s in large) s.SceneObject.SetActive(false);
            foreach (var s in small) s.SceneObject.SetActive(true);
            for (int i = 0; i < 3; i++) host.RunFrame();
            x = Math.Min(x, Time(frames, host.RunFrame));
            drawnSmall = backend.Scene!.CopiesDrawn;
            foreach (var s in small) s.SceneObject.SetActive(false);
            foreach (var s in large) s.SceneObject.SetActive(true);
            for (int i = 0; i < 3; i++) host.RunFrame();
            y = Math.Min(y, Time(frames, host.RunFrame));
            drawnLarge = backend.Scene!.CopiesDrawn;
        }
        Console.WriteLine($"scatter: {n} instances, {x:F2} ms per frame, {y:F2} ms per frame at 4x the instances, growth {y / x:F2}");
        Console.WriteLine($"scatter: {drawnSmall} and {drawnLarge} copies drawn, {backend.Scene!.DrawCalls} draw calls, {backend.Scene.CellsCulled} cells culled at 4x");
    }

    private static void Levels(WindowHost host, RaylibBackend backend, int frames)
    {
        var land = PineValleyLand.Build(1);
        BenchScenes.OverLand(land);
        double low = double.MaxValue, high = double.MaxValue;
        int callsLow = 0, callsHigh = 0;
        for (int round = 0; round < 2; round++)
        {
            Quality.SetLevel(0);
            for (int i = 0; i < 5; i++) host.RunFrame();
            low = Math.Min(low, Time(frames / 2, host.RunFrame));
            callsLow = backend.Scene!.DrawCalls;
            Quality.SetLevel(2);
            for (int i = 0; i < 5; i++) host.RunFrame();
            high = Math.Min(high, Time(frames / 2, host.RunFrame));
            callsHigh = backend.Scene!.DrawCalls;
        }
        Console.WriteLine($"quality: low {low:F2} ms, high {high:F2} ms per frame, ratio {high / low:F2}");
        Console.WriteLine($"quality: {land.Name}, {land.TreeCount} trees, {land.RockCount} rocks, {land.CoverCount} plants; {callsLow} draw calls low, {callsHigh} high (shadows {(backend.Scene!.ShadowsDrawn ? "on" : "off")})");
        Quality.SetLevel(0);
    }

    private static double Time(int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
