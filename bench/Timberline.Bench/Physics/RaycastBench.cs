// Ray queries against a hunting ground: 2,000 colliders (boxes and spheres spread over half a kilometre square),
// bullet-like rays of 16 m (one physics step of a 790 m/s shot) and scope-long rays of 300 m, with every collider
// still and with a quarter of them walking about. Each query is RaycastAll into a caller's buffer, run three ways in
// the same process over the same colliders: ours (the physics world), a uniform grid (RayGrid) and a brute force with
// a reach prefilter (ReachPrefilter). The two baselines find the same hits through each collider's own exact ray
// test, so only the search differs; the hit counts of the three are compared, and the bytes ours allocate counted.
//
// Moving: each step walks the walkers and runs a frame of the host (one physics step, which brings the world's shapes
// up to date for its contacts), not timed; then each way keeps its own search structure up to date and casts 64 rays,
// as bullets in flight do, timed.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;

namespace Timberline.Bench;

/// <summary><c>platform</c>, first lines: nanoseconds per ray, ours against a uniform grid and a prefiltered brute force.</summary>
public sealed class RaycastBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "platform";

    /// <inheritdoc />
    public int Order => 1;

    private const int Colliders = 2000;
    private const int Rays = 4096;
    private const int RaysPerStep = 64;
    private const float Area = 512f;
    private const float Dt = 0.02f;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "timberline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1, FixedDelta = Dt });
            var rnd = new Random(12345);
            float R(float a, float b) => a + (b - a) * (float)rnd.NextDouble();
            var all = new Collider[Colliders];
            for (int i = 0; i < Colliders; i++)
            {
                var o = new SceneObject("c" + i.ToString(CultureInfo.InvariantCulture)) { Layer = i % 7 == 0 ? 2 : 0 };
                if (i % 2 == 0)
                {
                    var size = new Vector3(R(0.5f, 6f), R(0.5f, 8f), R(0.5f, 6f));
                    o.Transform.Position = new Vector3(R(0, Area), size.Y / 2, R(0, Area));
                    all[i] = o.AddComponent<BoxCollider>(b => b.Size = size);
                }
                else
                {
                    float r = R(0.3f, 3f);
                    o.Transform.Position = new Vector3(R(0, Area), R(r, 6f), R(0, Area));
                    all[i] = o.AddComponent<SphereCollider>(s => s.Radius = r);
                }
            }
            var origins = new Vector3[Rays];
            var dirs = new Vector3[Rays];
            for (int i = 0; i < Rays; i++)
            {
                origins[i] = new Vector3(R(0, Area), R(1.2f, 2f), R(0, Area));
                float yaw = R(0, MathF.Tau), pitch = R(-0.08f, 0.03f);
                dirs[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)));
            }
            // The walkers: every fourth collider, each on its own heading at 3 m/s, turning now and then.
            var moving = new List<int>();
            var walkers = new List<(Transform T, Vector3 Heading)>();
            for (int i = 1; i < Colliders; i += 4)
            {
                float yaw = R(0, MathF.Tau);
                moving.Add(i);
                walkers.Add((all[i].Transform, new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 3f));
            }
            var buffer = new RaycastHit[256];
            host.Step(2);
            var grid = new RayGrid(all, 8f, moving);
            var brute = new ReachPrefilter(all, moving);

            int step = 0;
            void Walk()
            {
                step++;
                for (int i = 0; i < walkers.Count; i++)
                {
                    var (t, h) = walkers[i];
                    if ((step + i) % 200 == 0) walkers[i] = (t, h = new Vector3(h.Z, 0, -h.X));
                    var p = t.Position + h * Dt;
                    // Turn back at the edges of the ground.
                    if (p.X < 0 || p.X > Area || p.Z < 0 || p.Z > Area) { walkers[i] = (t, -h); p = t.Position - h * Dt; }
                    t.Position = p;
                }
                host.Step();
            }

            foreach (float len in new[] { 16f, 300f })
            {
                // Static: the same 4,096 rays again and again, every collider still.
                long oursHits = 0, gridHits = 0, bruteHits = 0;
                Action oursBatch = () => { long h = 0; for (int i = 0; i < Rays; i++) h += Physics.RaycastAll(origins[i], dirs[i], len, LayerMask.All, buffer); oursHits = h; };
                Action gridBatch = () => { long h = 0; for (int i = 0; i < Rays; i++) h += grid.RaycastAll(origins[i], dirs[i], len, buffer); gridHits = h; };
                Action bruteBatch = () => { long h = 0; for (int i = 0; i < Rays; i++) h += brute.RaycastAll(origins[i], dirs[i], len, buffer); bruteHits = h; };
                oursBatch();
                long before = GC.GetAllocatedBytesForCurrentThread();
                var ours = Measure(oursBatch, Rays);
                long oursBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                var onGrid = Measure(gridBatch, Rays);
                var prefiltered = Measure(bruteBatch, Rays);
                Print(len, "static", ours, onGrid, prefiltered);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Colliders} colliders, {Rays} rays: hits ours {oursHits}, grid {gridHits}, prefiltered {bruteHits}; ours allocated {oursBytes} bytes over {ours.Rays} rays"));
            }
            foreach (float len in new[] { 16f, 300f })
            {
                int next = 0;
                long oursMoving = 0, gridMoving = 0, bruteMoving = 0;
                var m1 = MeasureSteps(Walk, () => { for (int k = 0; k < RaysPerStep; k++, next = (next + 1) % Rays) oursMoving += Physics.RaycastAll(origins[next], dirs[next], len, LayerMask.All, buffer); });
                var m2 = MeasureSteps(Walk, () => { grid.Update(); for (int k = 0; k < RaysPerStep; k++, next = (next + 1) % Rays) gridMoving += grid.RaycastAll(origins[next], dirs[next], len, buffer); });
                var m3 = MeasureSteps(Walk, () => { brute.Update(); for (int k = 0; k < RaysPerStep; k++, next = (next + 1) % Rays) bruteMoving += brute.RaycastAll(origins[next], dirs[next], len, buffer); });
                Print(len, "moving", m1, m2, m3);
                // The three must agree on the same rays among the same moved colliders.
                Walk();
                grid.Update();
                brute.Update();
                long a = 0, b = 0, c = 0;
                for (int i = 0; i < Rays; i++)
                {
                    a += Physics.RaycastAll(origins[i], dirs[i], len, LayerMask.All, buffer);
                    b += grid.RaycastAll(origins[i], dirs[i], len, buffer);
                    c += brute.RaycastAll(origins[i], dirs[i], len, buffer);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {walkers.Count} colliders walking, {RaysPerStep} rays a step: hits over {Rays} rays ours {a}, grid {b}, prefiltered {c}"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Print(float len, string kind, (double Ns, long Rays) ours, (double Ns, long Rays) grid, (double Ns, long Rays) brute) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"raycast: {len:F0} m, {kind}, ours {ours.Ns:F0} ns, grid {grid.Ns:F0} ns, prefiltered {brute.Ns:F0} ns per ray"));

    // Nanoseconds per ray over about a second after a warm-up, and the rays run.
    private static (double Ns, long Rays) Measure(Action batch, int raysPerBatch)
    {
        for (int i = 0; i < 3; i++) batch();
        long n = 0;
        long start = Stopwatch.GetTimestamp();
        TimeSpan elapsed;
        do
        {
            batch();
            n++;
            elapsed = Stopwatch.GetElapsedTime(start);
        } while (elapsed.TotalSeconds < 1.0);
        return (elapsed.TotalMilliseconds * 1e6 / (n * raysPerBatch), n * raysPerBatch);
    }

    // As Measure, for steps of RaysPerStep rays each: only the timed part of each step counts.
    private static (double Ns, long Rays) MeasureSteps(Action untimed, Action timed)
    {
        // Long enough for the runtime to have compiled the upkeep code optimised (it runs once a step).
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 0.5) { untimed(); timed(); }
        long ticks = 0, steps = 0;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 1.0)
        {
            untimed();
            long t0 = Stopwatch.GetTimestamp();
            timed();
            ticks += Stopwatch.GetTimestamp() - t0;
            steps++;
        }
        double ns = ticks * 1e9 / Stopwatch.Frequency;
        return (ns / (steps * RaysPerStep), steps * RaysPerStep);
    }
}

