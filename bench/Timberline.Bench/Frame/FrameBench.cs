// Bytes allocated in a steady scene that runs every per-frame path of the engine at once: animation
// players cross-fading on eleven-bone figures, audio sources (loops, one-shots, spatial ones under a moving
// listener, pitch following a changing time scale), rigid bodies on a terrain with walking characters, ray queries
// into a reused buffer, a UI root of widgets, looping tweens and a thousand behaviours with frame hooks.
//   dotnet run -c Release --project bench/Timberline.Bench -- frame [options]
//     --only a,b        only these parts (animation, audio, physics, rays, widgets, tweens, hooks)
//     --warmup N        frames before the timed ones (300)   --frames N   timed frames (600)
//     --silent-audio    sounds go to the silent device instead of the headless host's recorder
//     --trace N         afterwards, run each part (and all together) N more frames under an allocation sampler
//                       and name the types allocated
// A first run of the whole scene warms the code (JIT, tiering, static set-up). Then each part runs alone in its own
// headless host (fixed 1/60 s frames), then all of them together; every run counts the bytes this thread allocates
// from the first frame after the scene is built (first-frame hooks, lists and pools taking their size, the warm-up
// frames and the timed ones) and prints that total (a total shows a single stray byte that a per-frame average
// would round away). A freshly built scene must allocate nothing from its first frame on, so every figure should
// read 0; the all-parts run also gives the frame time over the timed frames. The scene itself is in FrameScene.cs.
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Timberline.Engine.Audio;
using Timberline.Engine.Hosting;

namespace Timberline.Bench.Frame;

/// <summary><c>frame</c>: bytes allocated over the measured frames by each engine path alone and by all together, and the frame time.</summary>
public sealed class FrameBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "frame";

    /// <inheritdoc />
    public int Order => 0;

    private sealed record Options(FrameParts Parts, int Warmup, int Frames, bool SilentAudio, int TraceFrames, string Folder);

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var o = Parse(args);
        try
        {
            Measure(o, o.Parts, o.Frames);                // warms the code; its figures are not shown
            var line = new StringBuilder("frame: bytes allocated over ").Append(o.Warmup + o.Frames)
                .Append(" frames from the first after the build: ");
            bool first = true;
            foreach (var (part, name) in FrameScene.PartNames)
            {
                if ((o.Parts & part) == 0) continue;
                var (bytes, _) = Measure(o, part, o.Frames);
                line.Append(first ? "" : ", ").Append(name).Append(' ').Append(bytes).Append(" B");
                first = false;
            }
            var (totalBytes, elapsed) = Measure(o, o.Parts, o.Frames);
            line.Append(first ? "" : "; ").Append("all together ").Append(totalBytes).Append(" B, ")
                .Append((elapsed.TotalMilliseconds / o.Frames).ToString("F2", CultureInfo.InvariantCulture)).Append(" ms/frame");
            Console.WriteLine(line.ToString());

            if (o.TraceFrames <= 0) return;
            foreach (var (part, name) in FrameScene.PartNames)
                if ((o.Parts & part) != 0) Trace(o, part, name);
            Trace(o, o.Parts, "total");
        }
        finally
        {
            try { Directory.Delete(o.Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // One run in a fresh host: build the parts, then the warm-up frames and the timed ones, counting the bytes of all
    // of them; the parts then confirm that they did their work.
    private static (long Bytes, TimeSpan Elapsed) Measure(Options o, FrameParts parts, int frames, AllocationSampler? sampler = null)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = o.Folder, LogToConsole = false, Seed = 1 });
        if (o.SilentAudio) host.Runtime.Audio.Device = new SilentAudioDevice();
        var scene = FrameScene.Build(host, parts);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (sampler != null)
        {
            Thread.Sleep(1000);                           // the samples of building arrive first
            sampler.Recording = true;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(o.Warmup);
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (sampler != null)
        {
            Thread.Sleep(1500);                           // the runtime delivers its events a little later
            sampler.Recording = false;
        }
        scene.Check(o.Warmup + frames);
        return (bytes, elapsed);
    }

    // The types a run allocates from its first frame, from the runtime's allocation samples (one per ~100 KB).
    private static void Trace(Options o, FrameParts parts, string name)
    {
        using var sampler = new AllocationSampler();
        var (bytes, _) = Measure(o, parts, o.TraceFrames, sampler);
        var samples = sampler.Samples;
        Console.WriteLine($"frame trace: {name} {bytes} B over {o.Warmup + o.TraceFrames} frames; sampled: " +
            (samples.Count == 0 ? "nothing" : string.Join(", ", samples.Select(s => $"{s.Type} x{s.Samples}"))));
    }

    private static Options Parse(string[] args)
    {
        int warmup = 300, frames = 600, trace = 0;
        bool silent = false;
        var parts = FrameParts.All;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"frame: {args[i]} needs a value");
            int Count() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"frame: {args[i - 1]} takes a whole number");
            switch (args[i])
            {
                case "--only": parts = ParseParts(Value()); break;
                case "--warmup": warmup = Count(); break;
                case "--frames": frames = Math.Max(1, Count()); break;
                case "--trace": trace = Count(); break;
                case "--silent-audio": silent = true; break;
                default: throw new ArgumentException($"frame: unknown option '{args[i]}' (--only, --warmup, --frames, --silent-audio, --trace)");
            }
        }
        var folder = Path.Combine(Path.GetTempPath(), "timberline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        return new Options(parts, warmup, frames, silent, trace, folder);
    }

    private static FrameParts ParseParts(string list)
    {
        var parts = FrameParts.None;
        foreach (var word in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var match = FrameScene.PartNames.FirstOrDefault(p => p.Name == word);
            if (match.Name == null) throw new ArgumentException($"frame: unknown part '{word}' ({string.Join(", ", FrameScene.PartNames.Select(p => p.Name))})");
            parts |= match.Part;
        }
        return parts;
    }
}
