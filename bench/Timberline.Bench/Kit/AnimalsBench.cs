// The cost of the animals: 100 of them, every species, walking over rolling terrain (each one's first decision is
// turned into walking and held for the whole run). A frame is the whole runtime frame: the animals' behaviour,
// their movers against the terrain and each other, their clips, the hit zones moving with the bones, the physics
// step with its collision reports. Bytes are every managed byte the frames allocate, counted from the first frame
// after the scene is built (the settling frames included) and printed as the total over all of them.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Game.Animals;
using TerrainField = Timberline.Engine.Landforms.Terrain;

namespace Timberline.Bench.Kit;

/// <summary><c>kit [--animals=N] [--animal-frames=N]</c>: frame time and allocations of walking animals.</summary>
public sealed class AnimalsBench : IBenchCommand
{
    private const int SettleFrames = 300;

    /// <inheritdoc />
    public string Name => "kit";

    /// <inheritdoc />
    public int Order => 10;

    private static readonly FieldInfo StateField = typeof(Enemy).GetField("state", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("Enemy has no state field");

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int count = 100, frames = 3000;
        foreach (var a in args)
        {
            if (a.StartsWith("--animals=", StringComparison.Ordinal)) count = int.Parse(a["--animals=".Length..], CultureInfo.InvariantCulture);
            else if (a.StartsWith("--animal-frames=", StringComparison.Ordinal)) frames = int.Parse(a["--animal-frames=".Length..], CultureInfo.InvariantCulture);
        }
        var folder = Path.Combine(Path.GetTempPath(), "timberline-bench-animals-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            // A first run of the same scene warms the code (JIT, tiering); the measured run is a fresh host and scene.
            Measure(folder, count, 600);
            var r = Measure(folder, count, frames);
            long total = r.First + r.Settle + r.Steady;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"animals: {count} animals, {r.Us:F1} us per frame, {total} bytes per frame (the total over all {1 + SettleFrames + frames} frames from the first after the build: " +
                $"{r.First} in the first, {r.Settle} in the next {SettleFrames}, {r.Steady} in the {frames} timed; {r.Walking} walking, {r.Moved} moved)"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private readonly record struct Result(double Us, long First, long Settle, long Steady, int Walking, int Moved);

    private static Result Measure(string folder, int count, int frames)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 3 });
        var animals = Build(count);
        var starts = animals.Select(e => e.Transform.Position).ToArray();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long first = Frames(host, 1);                 // each animal makes its first decision...
        foreach (var e in animals) Walk(e);            // ...which is turned into walking (outside the counted frames)
        long settle = Frames(host, SettleFrames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long steady = GC.GetAllocatedBytesForCurrentThread() - before;

        int moved = 0;
        for (int i = 0; i < animals.Count; i++)
            if (Vector3.Distance(starts[i], animals[i].Transform.Position) > 1f) moved++;
        return new Result(elapsed.TotalMicroseconds / Math.Max(1, frames), first, settle, steady, animals.Count(e => e.State == 0), moved);
    }

    private static long Frames(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Holds the animal in its walk for the whole run.
    private static void Walk(Enemy e)
    {
        StateField.SetValue(e, 0);
        e.timethink = int.MaxValue / 2;
    }

    private static List<Enemy> Build(int count)
    {
        var terrain = TerrainField.FromNoise(seed: 4, size: 400f, resolution: 129, heightScale: 12f, corner: new Vector3(-200f, 0f, -200f));
        var field = terrain.GetComponent<TerrainField>()!;
        _ = field.NormalAt(0f, 0f);   // the height field makes its normals on first use: part of building the ground
        var templates = AnimalTemplates.All();
        var animals = new List<Enemy>(count);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float x = -150f + 300f * (i % side) / side, z = -150f + 300f * (i / side) / side;
            // Stood on the ground by a ray down, as the spawn zones do.
            var at = Physics.Raycast(new Vector3(x, 200f, z), -Vectors.Up, out var hit, 1000f) ? hit.Point : new Vector3(x, field.HeightAt(x, z), z);
            var a = SceneObject.Clone(templates[i % templates.Count].Root, at, Rotations.Euler(0f, i * 37f, 0f));
            a.SetActive(true);
            animals.Add(a.GetComponent<Enemy>()!);
        }
        return animals;
    }
}
