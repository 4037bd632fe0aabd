// The cost of one physics step in a busy hunting ground (PhysicsScene): 300 bodies (loose boxes, balls and capsules
// plus five eleven-part ragdolls) on a noise terrain, all kept awake, and 50 characters walking about, each step
// moving the characters and then stepping the world. Prints the median step time, the bytes allocated per step, and
// the median time of each part of the step (the world's own stopwatch laps), which says where to look next.
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;

namespace Timberline.Bench;

/// <summary><c>platform</c>, second line: median physics step for 300 bodies and 50 characters.</summary>
public sealed class PhysicsStepBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "platform";

    /// <inheritdoc />
    public int Order => 2;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "timberline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var awake = Measure(folder, sleeping: false, out long bytesAwake, out double moversMs, out var phases);
            var withSleep = Measure(folder, sleeping: true, out _, out _, out _);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics step: {awake:F3} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  300 bodies kept awake, 50 characters (median {moversMs:F3} ms of it moving the characters); {bytesAwake / Steps} bytes allocated per step; with sleeping allowed: {withSleep:F3} ms"));
            Console.WriteLine("  median per awake step, ms: " + string.Join(", ", Enum.GetValues<StepPhase>().Select(p =>
                string.Create(CultureInfo.InvariantCulture, $"{p} {phases[(int)p]:F3}"))));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // The warm-up is long enough (about a second) for the runtime's tiered compilation to have replaced the first,
    // unoptimised code of the step; with a shorter one the median catches a mix of both.
    private const int Warm = 1500, Steps = 400;

    private static double Measure(string folder, bool sleeping, out long bytes, out double moversMs, out double[] phases)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1 });
        var scene = new PhysicsScene(host, sleeping);
        const int warm = Warm, steps = Steps;
        int phaseCount = Enum.GetValues<StepPhase>().Length;
        var ticks = new long[phaseCount];
        var last = new long[phaseCount];
        var perPhase = new double[phaseCount][];
        for (int p = 0; p < phaseCount; p++) perPhase[p] = new double[steps];
        var times = new double[steps];
        var moverTimes = new double[steps];
        long before = 0;
        for (int s = 0; s < warm + steps; s++)
        {
            if (s == warm) { GC.Collect(); before = GC.GetAllocatedBytesForCurrentThread(); scene.World.PhaseTicks = ticks; }
            long t0 = Stopwatch.GetTimestamp();
            scene.MoveCharacters();
            if (s >= warm) moverTimes[s - warm] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            scene.StepWorld();
            if (s >= warm)
            {
                times[s - warm] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                for (int p = 0; p < phaseCount; p++)
                {
                    perPhase[p][s - warm] = (ticks[p] - last[p]) * 1000.0 / Stopwatch.Frequency;
                    last[p] = ticks[p];
                }
            }
        }
        phases = new double[phaseCount];
        for (int p = 0; p < phaseCount; p++)
        {
            Array.Sort(perPhase[p]);
            phases[p] = perPhase[p][steps / 2];
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(moverTimes);
        moversMs = moverTimes[steps / 2];
        Array.Sort(times);
        return times[steps / 2];
    }
}
