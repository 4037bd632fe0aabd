// Ray queries against a hunting ground: RaycastAll through the box tree over 2,000 colliders (boxes and spheres
// spread over half a kilometre square) with bullet-like rays (one physics step of a 790 m/s shot, 16 m), against a
// loop over the same colliders with the native library's own ray tests, in the same run; plus bytes per ray.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Physics;

namespace Timberline.Bench;

/// <summary><c>platform</c>, first line: rays per second through the physics world against native brute force.</summary>
public sealed class RaycastBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "platform";

    /// <inheritdoc />
    public int Order => 1;

    private const int Colliders = 2000;
    private const int Rays = 4096;
    private const float Area = 512f;
    private const float Reach = 16f;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "timberline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1 });
            var rnd = new Random(12345);
            float R(float a, float b) => a + (b - a) * (float)rnd.NextDouble();
            var boxes = new List<BoundingBox>();
            var spheres = new List<(Vector3 C, float R)>();
            for (int i = 0; i < Colliders; i++)
            {
                var o = new SceneObject("c" + i.ToString(CultureInfo.InvariantCulture)) { Layer = i % 7 == 0 ? 2 : 0 };
                if (i % 2 == 0)
                {
                    var size = new Vector3(R(0.5f, 6f), R(0.5f, 8f), R(0.5f, 6f));
                    var p = new Vector3(R(0, Area), size.Y / 2, R(0, Area));
                    o.Transform.Position = p;
                    o.AddComponent<BoxCollider>(b => b.Size = size);
                    boxes.Add(new BoundingBox(p - size / 2, p + size / 2));
                }
                else
                {
                    float r = R(0.3f, 3f);
                    var p = new Vector3(R(0, Area), R(r, 6f), R(0, Area));
                    o.Transform.Position = p;
                    o.AddComponent<SphereCollider>(s => s.Radius = r);
                    spheres.Add((p, r));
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
            var buffer = new RaycastHit[256];
            int mask = LayerMask.All;
            host.Step(2);

            long OursOnce()
            {
                long hits = 0;
                for (int i = 0; i < Rays; i++) hits += Physics.RaycastAll(origins[i], dirs[i], Reach, mask, buffer);
                return hits;
            }
            long TheirsOnce()
            {
                long hits = 0;
                for (int i = 0; i < Rays; i++)
                {
                    var ray = new Raylib_cs.Ray(origins[i], dirs[i]);
                    foreach (var b in boxes)
                    {
                        var c = Raylib.GetRayCollisionBox(ray, b);
                        // Same rule as ours: a ray that starts inside a box does not hit it.
                        if (c.Hit && c.Distance <= Reach && !Inside(b, ray.Position)) hits++;
                    }
                    foreach (var (center, r) in spheres)
                    {
                        var c = Raylib.GetRayCollisionSphere(ray, center, r);
                        if (c.Hit && c.Distance >= 0f && c.Distance <= Reach && Vector3.DistanceSquared(ray.Position, center) >= r * r) hits++;
                    }
                }
                return hits;
            }

            long oursHits = OursOnce(), theirsHits = TheirsOnce();   // warm up and compare
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (oursRate, oursBatches) = Measure(OursOnce);
            double bytesPerRay = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(oursBatches * Rays);
            var (theirsRate, _) = Measure(TheirsOnce);
            double oursPerSecond = oursRate * Rays, theirsPerSecond = theirsRate * Rays;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"raycast: {oursPerSecond:F0} rays/s, native brute force {theirsPerSecond:F0} rays/s, ratio {oursPerSecond / theirsPerSecond:F1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {Colliders} colliders, {Reach} m rays, {bytesPerRay:F3} bytes per ray, hits per batch ours {oursHits} native {theirsHits}"));

            // For scale: long rays across the ground (a scope shot's first look-ahead, a camera probe).
            var (longRate, _) = Measure(() =>
            {
                long h = 0;
                for (int i = 0; i < Rays; i++) h += Physics.RaycastAll(origins[i], dirs[i], 300f, mask, buffer);
                return h;
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  300 m rays: {longRate * Rays:F0} rays/s"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool Inside(BoundingBox b, Vector3 p) =>
        p.X > b.Min.X && p.Y > b.Min.Y && p.Z > b.Min.Z && p.X < b.Max.X && p.Y < b.Max.Y && p.Z < b.Max.Z;

    // Batches per second over about a second, and the batches run.
    private static (double Rate, long Batches) Measure(Func<long> batch)
    {
        long n = 0;
        long start = Stopwatch.GetTimestamp();
        TimeSpan elapsed;
        do
        {
            batch();
            n++;
            elapsed = Stopwatch.GetElapsedTime(start);
        } while (elapsed.TotalSeconds < 1.0);
        return (n / elapsed.TotalSeconds, n);
    }
}
