// The cost of the per-frame hook lists: many behaviours with a trivial frame hook in a headless runtime, the time
// per hook call and the bytes allocated over the measured frames (the frame path must not allocate in steady play,
// and a total shows even one stray byte, which a whole-number division by the frames would hide).
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Hosting;

namespace Timberline.Bench;

/// <summary><c>hooks [behaviours] [frames]</c>: frame-hook cost and the bytes allocated over the measured frames.</summary>
public sealed class HooksBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "hooks";

    /// <inheritdoc />
    public int Order => 0;

    private sealed class Ticker : Behaviour
    {
        public long Count;
        protected override void OnFrame() => Count++;
    }

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int behaviours = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3_000;
        var folder = Path.Combine(Path.GetTempPath(), "timberline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1 });
            var tickers = new Ticker[behaviours];
            for (int i = 0; i < behaviours; i++) tickers[i] = new SceneObject("Ticker").AddComponent<Ticker>();
            host.Step(300);                                   // first frames, JIT, tiering

            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(frames);
            var elapsed = Stopwatch.GetElapsedTime(start);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            long calls = 0;
            foreach (var t in tickers) calls += t.Count;
            if (calls != (long)behaviours * (frames + 300)) throw new InvalidOperationException($"expected {(long)behaviours * (frames + 300)} hook calls, counted {calls}");
            double nsPerCall = elapsed.TotalNanoseconds / ((double)behaviours * frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hooks: {behaviours} behaviours, {nsPerCall:F2} ns per hook call, {bytes} bytes allocated over {frames} frames"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
