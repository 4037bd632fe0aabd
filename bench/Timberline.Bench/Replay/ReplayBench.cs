// Exact replays over every level: the game is run as a player runs it, once per level with --autoplay (headless,
// a fresh data folder each), which keeps the hunt's recording in replays/; each recording is then played with
// --replay and the two traces' digests compared. Prints how many recordings replayed identically and what a
// recording costs per minute of hunt (hunt_start to hunt_end in game time). A second line measures the recorder
// itself on a minute of busy hand input (mouse motion, keys and the wheel every frame), against writing every
// frame's whole snapshot uncompressed, the way one would without the delta coding.
//   dotnet run -c Release --project bench/Timberline.Bench -- replay [--levels N] [--jobs J]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Timberline.Engine.Devices;
using Timberline.Engine.Hosting;

namespace Timberline.Bench.Replay;

/// <summary><c>replay</c>: every level's recording replayed to the same trace, and the recordings' size.</summary>
public sealed class ReplayBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "replay";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int levels = Option(args, "--levels", 48), jobs = Option(args, "--jobs", 3);
        string game = GameExecutable();
        var all = new List<string>();
        for (int g = 1; g <= 2; g++)
            for (int m = 1; m <= 3; m++)
                for (int l = 1; l <= 8; l++) all.Add(string.Create(CultureInfo.InvariantCulture, $"{g}:{m}:{l}"));
        var chosen = all.Take(levels).ToList();
        var results = new (bool Recorded, bool Same, long Bytes, double HuntSeconds, string Note)[chosen.Count];
        Parallel.For(0, chosen.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => results[i] = One(game, chosen[i], i));
        int recorded = results.Count(r => r.Recorded), same = results.Count(r => r.Same);
        long bytes = results.Where(r => r.Recorded).Sum(r => r.Bytes);
        double minutes = results.Where(r => r.Recorded).Sum(r => r.HuntSeconds) / 60.0;
        foreach (var (r, level) in results.Zip(chosen))
            if (!r.Same) Console.WriteLine($"  level {level}: {r.Note}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: {recorded} recordings, {same} identical, {(minutes > 0 ? bytes / minutes : 0):0} bytes per minute of hunt"));
        BusyHand();
    }

    private static (bool, bool, long, double, string) One(string game, string level, int index)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"timberline-bench-replay-{Environment.ProcessId}-{index}");
        try
        {
            Directory.CreateDirectory(dir);
            string t1 = Path.Combine(dir, "played.jsonl"), t2 = Path.Combine(dir, "replayed.jsonl");
            var (code, played) = Game(game, "--autoplay", level, "--headless", "--seed", (index + 3).ToString(CultureInfo.InvariantCulture),
                "--trace", t1, "--data-dir", Path.Combine(dir, "data"), "--no-audio");
            var files = Directory.Exists(Path.Combine(dir, "data", "replays")) ? Directory.GetFiles(Path.Combine(dir, "data", "replays")) : [];
            if (code != 0 || files.Length != 1) return (false, false, 0, 0, $"autoplay exit {code}, {files.Length} recordings");
            var (code2, replayed) = Game(game, "--replay", files[0], "--headless", "--trace", t2, "--data-dir", Path.Combine(dir, "scratch"), "--no-audio");
            long bytes = new FileInfo(files[0]).Length;
            double hunt = HuntSeconds(t1);
            string a = Digest(t1), b = Digest(t2);
            bool same = code2 == 0 && a == b && Result(played) == Result(replayed);
            return (true, same, bytes, hunt, same ? "" : $"replay exit {code2}, digests {a[..12]} and {b[..12]}, results '{Result(played)}' and '{Result(replayed)}'");
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    // The trace's digest over every line (the lines carry game time and frame, so any difference in timing shows).
    private static string Digest(string trace) =>
        File.Exists(trace) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(trace))) : "none-none-none";

    private static string Result(string output) =>
        output.Split('\n').FirstOrDefault(l => l.StartsWith("level ", StringComparison.Ordinal))?.Trim() ?? "";

    private static double HuntSeconds(string trace)
    {
        double start = double.NaN, end = double.NaN;
        foreach (var line in File.ReadLines(trace))
        {
            using var e = JsonDocument.Parse(line);
            string? name = e.RootElement.GetProperty("event").GetString();
            if (name == "hunt_start") start = e.RootElement.GetProperty("t").GetDouble();
            else if (name == "hunt_end") end = e.RootElement.GetProperty("t").GetDouble();
        }
        return double.IsNaN(start) || double.IsNaN(end) ? 0 : end - start;
    }

    private static (int, string) Game(string game, params string[] args)
    {
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return (p.ExitCode, output);
    }

    // The game's executable as the Release build puts it (built first when missing).
    private static string GameExecutable()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            string project = Path.Combine(dir.FullName, "src", "Timberline");
            if (!File.Exists(Path.Combine(project, "Timberline.csproj"))) continue;
            var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", project, "-v", "q", "-nologo"]) { RedirectStandardOutput = true })!;
            build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            var exe = Directory.GetFiles(Path.Combine(project, "bin", "Release"), "Timberline", SearchOption.AllDirectories).FirstOrDefault();
            if (exe != null) return exe;
        }
        throw new InvalidOperationException("the game's project was not found above the current folder (run from the project root)");
    }

    // A minute of a busy hand: the mouse moves every frame, a key changes every few frames, the wheel turns now and
    // then. The recorder's bytes (after compression, as the file holds them) against the whole snapshot a frame.
    private static void BusyHand()
    {
        var recorder = new InputRecorder();
        var s = new InputSnapshot();
        var rng = new Rng64(7);
        var mouse = new Vector2(640, 360);
        const int frames = 3600;
        long allocated = 0;
        for (int f = 0; f < frames; f++)
        {
            s.Clear();
            s.FrameSeconds = 1f / 60f + (rng.Next() % 5) * 0.0001f;
            mouse += new Vector2((rng.Next() % 9) - 4f, (rng.Next() % 5) - 2f);
            s.MousePosition = mouse;
            if ((f / 7) % 3 == 0) s.KeysDown.Add(Key.W);
            if ((f / 40) % 2 == 0) s.KeysDown.Add(Key.LeftShift);
            s.MouseLeft = f % 90 < 3;
            if (f % 45 == 0) s.Wheel = 1f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            recorder.Add(s, new Vector2(1280, 720), 0, false);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f >= 2) allocated += used; // the first two frames warm the recorder's sets up
        }
        string file = Path.Combine(Path.GetTempPath(), $"timberline-bench-busy-{Environment.ProcessId}{Recording.Extension}");
        try
        {
            Recording.Write(file, recorder);
            long bytes = new FileInfo(file).Length;
            // Baseline: each frame's snapshot written whole, uncompressed (time step, mouse, buttons, wheel, keys held).
            long whole = frames * (4L + 8 + 3 + 4 + 2 + 2 * 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay busy hand: {bytes} bytes per minute recorded, whole snapshots {whole} bytes per minute, {allocated} bytes allocated by the recorder in frames 3 to {frames}"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }

    private struct Rng64(ulong seed)
    {
        private ulong state = seed;

        public uint Next()
        {
            state = state * 6364136223846793005UL + 1442695040888963407UL;
            return (uint)(state >> 33);
        }
    }
}
