// The cost of bullets in flight: 50 rifle bullets (790 m/s, gravity) among 2,000 colliders (tree trunks, rocks,
// posts) and 40 walking animals, in a headless host stepping one physics step per frame.
//   dotnet run -c Release --project bench/Timberline.Bench -- kit [--steps N]
// The same scene runs with its bullets flying and with them switched off, in alternating blocks; the difference of
// the step times is the bullets' cost (their rays, filter and hit handling, and their bodies' integration). A
// bullet that ends (it struck something) or flies out of the field is sent out again from a new point, so 50 are
// always in flight. Bytes are this thread's allocations from the first step after the scene is built to the last,
// collision reports included, printed as the total over the run (a few bytes over the run do not round away).
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Mathematics;
using Timberline.Engine.Movement;
using Timberline.Game.Animals;
using Timberline.Game.Kit;

namespace Timberline.Bench.Kit;

/// <summary><c>kit</c>: microseconds and bytes per physics step for 50 bullets in flight.</summary>
public sealed class KitBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "kit";

    /// <inheritdoc />
    public int Order => 0;

    private const int BulletCount = 50, ColliderCount = 2000, AnimalCount = 40;
    private const float Field = 600f, MeadowX = 3000f;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int steps = 3000;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--steps" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) steps = n;

        // The same scene without bullets, then with them, each in its own host; once more each so both are warm.
        Measure(false, steps);
        Measure(true, steps);
        var without = Measure(false, steps);
        var with = Measure(true, steps);
        double us = (with.Ticks - without.Ticks) * 1e6 / Stopwatch.Frequency / steps;
        string average = (with.Bytes / (double)with.Steps).ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kit: {with.InFlight} bullets in flight, {Math.Max(0, us):0.0} us per physics step for all bullets, {with.Bytes} bytes per step (the total over all {with.Steps} steps from the first after the build, {average} a step; {ColliderCount} colliders, {AnimalCount} animals walking; the build's first frame took {with.FirstFrameBytes})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kit: a shot's launch (first ray and 2000 m path prediction) {with.LaunchUs:0.0} us, {with.Launches} launches; the same scene without bullets: {without.Bytes} bytes over {without.Steps} steps"));
    }

    private readonly record struct Result(long Ticks, long Bytes, long FirstFrameBytes, int Steps, int InFlight, double LaunchUs, int Launches);

    private static Result Measure(bool withBullets, int steps)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, FixedDelta = 0.02f, Seed = 11, NoAudio = true });
        var rng = new RandomSource(5);
        BuildField(rng);
        var bullets = new AS_Bullet[withBullets ? BulletCount : 0];
        var holder = new SceneObject("Bullets");
        for (int i = 0; i < bullets.Length; i++) bullets[i] = MakeBullet(holder.Transform, rng);

        // The scene is built once its objects have had their first frame (creation and first-frame hooks, the broad
        // phase filled); bytes count from the step after that, warm-up included; times only after warm-up.
        var sw = new Stopwatch(); // made before counting starts: it is the runner's, not the game's
        long first = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long firstFrame = GC.GetAllocatedBytesForCurrentThread() - first;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        const int warm = 500;
        for (int s = 0; s < warm; s++) StepWith(host, bullets, rng);
        LaunchWatch.Reset();
        launches = 0;
        int inFlight = 0;
        for (int s = 0; s < steps; s++)
        {
            StepWith(host, bullets, rng, sw);
            if (s == steps / 2) foreach (var b in bullets) if (!b.destroyed) inFlight++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return new Result(sw.ElapsedTicks, bytes, firstFrame, warm + steps, inFlight, launches > 0 ? LaunchWatch.Elapsed.TotalMicroseconds / launches : 0, launches);
    }

    private static readonly Stopwatch LaunchWatch = new();
    private static int launches;

    private static void StepWith(HeadlessHost host, AS_Bullet[] bullets, RandomSource rng, Stopwatch? flight = null)
    {
        flight?.Start();
        host.Step();
        flight?.Stop();
        for (int i = 0; i < bullets.Length; i++)
        {
            var b = bullets[i];
            var p = b.Transform.Position;
            if (!b.destroyed && MathF.Abs(p.X) <= Field / 2 - 20f && MathF.Abs(p.Z) <= Field / 2 && p.Y >= -5f) continue;
            LaunchWatch.Start();
            Relaunch(b, rng);
            LaunchWatch.Stop();
            launches++;
        }
    }

    private static void Relaunch(AS_Bullet b, RandomSource rng)
    {
        var start = new Vector3(rng.Float(-250f, 250f), 1.6f, rng.Float(-250f, 250f));
        float yaw = rng.Float(0f, 360f);
        b.Relaunch(start, Vector3.Transform(Vectors.Forward, Rotations.Euler(rng.Float(-1f, 0.5f), yaw, 0f)));
    }

    private static AS_Bullet MakeBullet(Transform parent, RandomSource rng)
    {
        var o = new SceneObject("Bullet") { Layer = LayerMask.IgnoreRaycastLayer };
        o.Transform.SetParent(parent, false);
        o.Transform.Position = new Vector3(rng.Float(-250f, 250f), 1.6f, rng.Float(-250f, 250f));
        o.Transform.Rotation = Rotations.Euler(rng.Float(-1f, 0.5f), rng.Float(0f, 360f), 0f);
        o.AddComponent<RigidBody>(r => r.UseGravity = true);
        return o.AddComponent<AS_Bullet>(b => { b.LifeTime = 1e9f; b.DestroyDuration = 1e9f; });
    }

    private static void BuildField(RandomSource rng)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(Field + 100f, 1f, Field + 100f));
        for (int i = 0; i < ColliderCount - 1; i++)
        {
            var o = new SceneObject("Obstacle " + i);
            var p = new Vector3(rng.Float(-Field / 2, Field / 2), 0f, rng.Float(-Field / 2, Field / 2));
            switch (i % 3)
            {
                case 0:
                    o.Tag = "Wood";
                    o.Transform.Position = p + new Vector3(0f, 4f, 0f);
                    o.AddComponent<CapsuleCollider>(c => { c.Radius = rng.Float(0.15f, 0.4f); c.Height = 8f; });
                    break;
                case 1:
                    o.Tag = "Rock";
                    o.Transform.Position = p + new Vector3(0f, 0.5f, 0f);
                    o.AddComponent<SphereCollider>(c => c.Radius = rng.Float(0.4f, 1.5f));
                    break;
                default:
                    o.Transform.Position = p + new Vector3(0f, 0.6f, 0f);
                    o.Transform.Rotation = Rotations.Euler(0f, rng.Float(0f, 90f), 0f);
                    o.AddComponent<BoxCollider>(c => c.Size = new Vector3(rng.Float(0.1f, 2f), 1.2f, rng.Float(0.05f, 0.4f)));
                    break;
            }
        }
        // The animals walk in a meadow of their own beyond the reach of the bullets' 2,000 m path prediction, so no
        // bullet locks on to one and kills it: the scene keeps 40 walkers moving colliders for the whole run.
        var meadow = new SceneObject("Meadow");
        meadow.Transform.Position = new Vector3(MeadowX, -0.5f, 0f);
        meadow.AddComponent<BoxCollider>(c => c.Size = new Vector3(1200f, 1f, 1200f)); // wide enough that no walker reaches an edge
        for (int i = 0; i < AnimalCount; i++) Animal(new Vector3(MeadowX + rng.Float(-100f, 100f), 0.05f, rng.Float(-100f, 100f)), i);
    }

    private static void Animal(Vector3 at, int i)
    {
        var a = new SceneObject("Animal " + i);
        a.Transform.Position = at;
        a.AddComponent<CharacterMover>(m => { m.Radius = 0.45f; m.Height = 1.2f; m.Center = new Vector3(0f, 0.65f, 0f); });
        a.AddComponent<Enemy>();
        a.AddComponent<DamageManager>();
        var body = new SceneObject("Body");
        body.Transform.SetParent(a.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.6f, 1.4f));
        body.AddComponent<Hit_Body>();
    }
}
