// The cost of bullets in flight: 50 rifle bullets (790 m/s, gravity) among 2,000 colliders (tree trunks, rocks,
// posts) and 40 walking animals, in a headless host stepping one physics step per frame.
//   dotnet run -c Release --project bench/Timberline.Bench -- kit [--steps N]
// The bullets' own work is timed where it happens, in the one host that flies them: two marks in the hook lists,
// one made just before the bullets and one just after, read the clock around the bullets' physics-step hooks (their
// rays, filter, homing and hit handling) and their frame hooks; the physics step's own stage clock gives the stages
// that walk the rigid bodies (the bullets are the scene's only bodies: read poses, forces, integrate, write poses,
// sleep). The physics-step marks read the thread's own processor time, so a busy machine that keeps the thread
// waiting for a core does not count against the bullets; what reading that clock costs is measured by a pair of
// marks with nothing between them and taken off. The figure is the median of the blocks' means (blocks of 250
// steps). A bullet that ends (it struck something) or flies out of the field is sent out again from a new point, so
// 50 are always in flight; the launches are timed apart. Bytes are this thread's allocations from the first step
// after the scene is built to the last, collision reports included, printed as the total over the run (a few bytes
// over the run do not round away).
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

        // A first run warms the code up; the second is the one printed.
        ThreadClock.Milliseconds();
        Measure(steps);
        var r = Measure(steps);
        string average = (r.Bytes / (double)r.Steps).ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kit: {r.InFlight} bullets in flight, {r.HooksUs + r.BodiesUs:0.0} us per physics step for all bullets, {r.Bytes} bytes per step (the total over all {r.Steps} steps from the first after the build, {average} a step; {ColliderCount} colliders, {AnimalCount} animals walking; the build's first frame took {r.FirstFrameBytes})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kit: a shot's launch (first ray and 2000 m path prediction) {r.LaunchUs:0.0} us, {r.Launches} launches; of a step's bullet time, {r.HooksUs:0.0} us in the bullets' hooks and {r.BodiesUs:0.0} us moving their bodies, block means {r.LowUs:0.0}-{r.HighUs:0.0} us over {r.Blocks} blocks"));
    }

    private readonly record struct Result(
        double HooksUs, double BodiesUs, double LowUs, double HighUs, int Blocks,
        long Bytes, long FirstFrameBytes, int Steps, int InFlight, double LaunchUs, int Launches);

    private const int Block = 250;

    // The stages of a physics step that walk the rigid bodies.
    private static readonly StepPhase[] BodyStages =
        { StepPhase.ReadPoses, StepPhase.Forces, StepPhase.Integrate, StepPhase.WritePoses, StepPhase.Sleep };

    private static Result Measure(int steps)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, FixedDelta = 0.02f, Seed = 11, NoAudio = true });
        var rng = new RandomSource(5);
        BuildField(rng);
        var bullets = new AS_Bullet[BulletCount];
        var holder = new SceneObject("Bullets");
        // The marks join the hook lists in the order they are made, so the bullets' hooks run between them.
        var watch = new FlightWatch();
        var empty = new FlightWatch();
        holder.AddComponent<FlightStart>(m => m.Watch = empty);
        holder.AddComponent<FlightStop>(m => m.Watch = empty);
        holder.AddComponent<FlightStart>(m => m.Watch = watch);
        for (int i = 0; i < bullets.Length; i++) bullets[i] = MakeBullet(holder.Transform, rng);
        holder.AddComponent<FlightStop>(m => m.Watch = watch);
        var stages = new long[Enum.GetValues<StepPhase>().Length];
        int blocks = Math.Max(1, steps / Block);
        var hookMeans = new double[blocks];
        var bodyMeans = new double[blocks];

        // The scene is built once its objects have had their first frame (creation and first-frame hooks, the broad
        // phase filled); bytes count from the step after that, warm-up included; times only after warm-up.
        long first = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long firstFrame = GC.GetAllocatedBytesForCurrentThread() - first;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        const int warm = 500;
        for (int s = 0; s < warm; s++) StepWith(host, bullets, rng);
        LaunchWatch.Reset();
        launches = 0;
        int inFlight = 0;
        host.Runtime.Physics.PhaseTicks = stages;
        for (int b = 0; b < blocks; b++)
        {
            long hooks0 = watch.Steps, idle0 = empty.Steps, frames0 = watch.Ticks, bodies0 = BodyTicks(stages);
            for (int s = 0; s < Block; s++)
            {
                StepWith(host, bullets, rng);
                if (b == blocks / 2 && s == 0) foreach (var x in bullets) if (!x.destroyed) inFlight++;
            }
            double reading = (empty.Steps - idle0) / 1e3 / Block;
            hookMeans[b] = Math.Max(0, (watch.Steps - hooks0) / 1e3 / Block - reading) + (watch.Ticks - frames0) * 1e6 / Stopwatch.Frequency / Block;
            bodyMeans[b] = (BodyTicks(stages) - bodies0) * 1e6 / Stopwatch.Frequency / Block;
        }
        host.Runtime.Physics.PhaseTicks = null;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var totals = new double[blocks];
        for (int b = 0; b < blocks; b++) totals[b] = hookMeans[b] + bodyMeans[b];
        Array.Sort(hookMeans);
        Array.Sort(bodyMeans);
        Array.Sort(totals);
        return new Result(hookMeans[blocks / 2], bodyMeans[blocks / 2], totals[0], totals[^1], blocks,
            bytes, firstFrame, warm + blocks * Block, inFlight,
            launches > 0 ? LaunchWatch.Elapsed.TotalMicroseconds / launches : 0, launches);
    }

    private static long BodyTicks(long[] stages)
    {
        long sum = 0;
        foreach (var p in BodyStages) sum += stages[(int)p];
        return sum;
    }

    private static readonly Stopwatch LaunchWatch = new();
    private static int launches;

    private static void StepWith(HeadlessHost host, AS_Bullet[] bullets, RandomSource rng)
    {
        host.Step();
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

    // The clocks the two marks share: processor nanoseconds between them in physics-step hooks, stopwatch ticks in
    // frame hooks.
    private sealed class FlightWatch
    {
        public long Steps, StepStarted, Ticks, FrameStarted;
    }

    private sealed class FlightStart : Behaviour
    {
        public FlightWatch? Watch;

        protected override void OnPhysicsStep() => Watch!.StepStarted = ThreadClock.Nanoseconds();

        protected override void OnFrame() => Watch!.FrameStarted = Stopwatch.GetTimestamp();
    }

    private sealed class FlightStop : Behaviour
    {
        public FlightWatch? Watch;

        protected override void OnPhysicsStep() => Watch!.Steps += ThreadClock.Nanoseconds() - Watch.StepStarted;

        protected override void OnFrame() => Watch!.Ticks += Stopwatch.GetTimestamp() - Watch.FrameStarted;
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
