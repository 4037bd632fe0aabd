// The hunt's frame at two window sizes and the three quality levels beside the floor program (the same view's
// full-detail copies drawn flat-lit by a minimal loop at the same size and sample count). The twelve screens of a
// ground (two sizes by three levels, the game and the floor) take short turns one after the other, so a spell of
// load on a shared machine falls on all of them. Each turn is timed in the process's processor time (the software
// renderer's threads included) and in wall time; the figures are the medians of the turns, and the ratio is the
// game's processor time over the floor's.
using System.Diagnostics;
using System.Globalization;
using Timberline.Bench.Render;
using Timberline.Engine.Raylib;
using EngineQuality = Timberline.Engine.Rendering.Quality;

namespace Timberline.Bench.Hunt;

/// <summary>The hunt frame's processor time per size and quality level against the floor program's.</summary>
internal sealed class FrameRun(int frames, int turns)
{
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (1920, 1080)];

    /// <summary>The most the game's frame may cost per level, as a multiple of the floor's.</summary>
    public static readonly double[] Limits = [2.0, 3.0, 4.0];

    public void Run(WindowHost host, RaylibBackend backend, FloorLoop floor, string ground)
    {
        int levels = EngineQuality.Names.Length, screens = Sizes.Length * levels;
        var game = new Turns[screens];
        var flat = new Turns[screens];
        var drawn = new (int W, int H, int Samples, int Draws, long Triangles)[screens];
        for (int k = 0; k < screens; k++) { game[k] = new Turns(turns); flat[k] = new Turns(turns); }
        int before = EngineQuality.Level;
        for (int turn = 0; turn < turns; turn++)
        {
            for (int s = 0; s < Sizes.Length; s++)
            {
                Resize(host, Sizes[s].W, Sizes[s].H);
                for (int q = 0; q < levels; q++)
                {
                    int k = s * levels + q;
                    EngineQuality.SetLevel(q);
                    WindowSteps.Run(host, 3);
                    // TIMBERLINE_BENCH_SHOT=PREFIX also saves each size and level's picture once (PREFIX-GROUND-WxH-LEVEL.png).
                    if (turn == 0 && Environment.GetEnvironmentVariable("TIMBERLINE_BENCH_SHOT") is { Length: > 0 } shot)
                    {
                        host.RequestScreenshot(string.Create(CultureInfo.InvariantCulture, $"{shot}-{ground.ToLowerInvariant().Replace(' ', '-')}-{Sizes[s].W}x{Sizes[s].H}-{EngineQuality.Names[q].ToLowerInvariant()}.png"));
                        host.RunFrame();
                    }
                    game[k].Add(frames, host.RunFrame);
                    var scene = backend.Scene!;
                    drawn[k] = ((int)backend.ScreenSize.X, (int)backend.ScreenSize.Y, backend.FrameSamples, scene.DrawCalls, scene.TrianglesDrawn);
                    floor.Frame();
                    floor.Frame();
                    flat[k].Add(frames, floor.Frame);
                }
            }
        }
        for (int k = 0; k < screens; k++)
        {
            int q = k % levels;
            var (w, h, samples, draws, triangles) = drawn[k];
            double ms = game[k].MedianCpu(), floorMs = flat[k].MedianCpu(), ratio = ms / Math.Max(floorMs, 1e-6);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hunt frame: {ground}, {w}x{h}, {EngineQuality.Names[q].ToLowerInvariant()}, {ms:F1} ms per frame, floor {floorMs:F1} ms, ratio {ratio:F2}, {draws} draws, {triangles} triangles, wall {game[k].MedianWall():F1} ms, floor wall {flat[k].MedianWall():F1} ms, {samples}x multisampling"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ({ground} {w}x{h} {EngineQuality.Names[q]}: processor time; the floor {floor.Copies} copies, {floor.Triangles} triangles in {floor.Draws} draws; limit {Limits[q]:F1} {(ratio <= Limits[q] ? "ok" : "OVER")})"));
        }
        Resize(host, Sizes[0].W, Sizes[0].H);
        EngineQuality.SetLevel(before);
        WindowSteps.Run(host, 3);
    }

    private static void Resize(WindowHost host, int w, int h)
    {
        Raylib_cs.Raylib.SetWindowSize(w, h);
        for (int k = 0; k < 30 && (Raylib_cs.Raylib.GetRenderWidth() != w || Raylib_cs.Raylib.GetRenderHeight() != h); k++) host.RunFrame();
        WindowSteps.Run(host, 2);
    }

    // Per turn: the mean processor and wall time of its frames.
    private sealed class Turns(int capacity)
    {
        private readonly List<double> cpu = new(capacity), wall = new(capacity);

        public void Add(int frames, Action frame)
        {
            var cpu0 = Environment.CpuUsage.TotalTime;
            long start = Stopwatch.GetTimestamp();
            for (int k = 0; k < frames; k++) frame();
            wall.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames);
            cpu.Add((Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / frames);
        }

        public double MedianCpu() => Median(cpu);

        public double MedianWall() => Median(wall);

        private static double Median(List<double> v)
        {
            var s = v.ToArray();
            Array.Sort(s);
            return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
    }
}
