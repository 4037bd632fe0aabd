// hostile-saves N [seed]: N hostile player files and snapshots, each run through the game's real start-up on the
// headless host (the player file is read by the start, the snapshot by its loader right after). Counts starts that
// threw or hung, starts slower than a second, and damaged files that were not kept aside.
using System.Diagnostics;
using System.Globalization;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Game;
using Timberline.Game.Save;

namespace Timberline.Bench.Hardening;

/// <summary><c>hostile-saves [count] [seed]</c>: the start-up against hostile save files.</summary>
public sealed class HostileSavesBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "hostile-saves";

    /// <inheritdoc />
    public int Order => 0;

    /// <summary>A start slower than this counts as a stalled start.</summary>
    public static readonly TimeSpan SlowStart = TimeSpan.FromSeconds(1);

    /// <inheritdoc />
    public void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        ulong seed = args.Length > 1 ? ulong.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        string root = Path.Combine(Path.GetTempPath(), "timberline-hostile-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        Log.ConsoleEnabled = false;

        // The first start pays for loading and compiling the game; it is not one of the cases.
        Start(Path.Combine(root, "warm-up"), null, out _, out _);

        int crashes = 0, slow = 0, damaged = 0, kept = 0, loaded = 0, mended = 0, invalid = 0;
        var byKind = new Dictionary<string, int>(StringComparer.Ordinal);
        var slowest = TimeSpan.Zero;
        string slowestCase = "";
        for (int n = 0; n < count; n++)
        {
            var file = HostileFile.Make(n, seed);
            string dir = Path.Combine(root, n.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, file.FileName);
            file.Place(path);
            var before = Fingerprint(path);

            using var watchdog = new Timer(_ =>
            {
                Console.WriteLine($"hostile-saves: case {n} ({file.Kind}, {file.FileName}, {file.Special}) hung the start");
                Environment.Exit(3);
            }, null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
            var clock = Stopwatch.StartNew();
            string? failure = Start(dir, file, out bool rejected, out int warnings);
            clock.Stop();
            watchdog.Change(Timeout.Infinite, Timeout.Infinite);

            if (failure != null)
            {
                crashes++;
                if (crashes <= 5) Console.WriteLine($"hostile-saves: case {n} ({file.Kind}, {file.FileName}): {failure}");
            }
            if (clock.Elapsed > SlowStart) slow++;
            if (clock.Elapsed > slowest) { slowest = clock.Elapsed; slowestCase = $"{n} ({file.Kind}, {file.FileName})"; }
            if (rejected)
            {
                damaged++;
                byKind[file.Kind] = byKind.GetValueOrDefault(file.Kind) + 1;
                if (before != null && Fingerprint(path + ".damaged") == before) kept++;
                else if (invalid++ < 5) Console.WriteLine($"hostile-saves: case {n} ({file.Kind}, {file.FileName}) was not kept aside");
            }
            else
            {
                loaded++;
                if (warnings > 0) mended++;
            }

            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }

        try { Directory.Delete(root, true); }
        catch (IOException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"hostile-saves: {damaged} damaged ({string.Join(", ", byKind.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}"))}), {loaded} loaded ({mended} with mended values); slowest start {slowest.TotalMilliseconds:F0} ms (case {slowestCase})"));
        Console.WriteLine($"hostile-saves: {count} files, {crashes} crashes, {slow} starts over 1 s, {kept} damaged files kept");
    }

    /// <summary>
    /// One start: the headless host, the game's content booted (the player file is read there), a few frames, and
    /// for a snapshot its loader. Returns null, or what went wrong: an exception that escaped, or an impossible value
    /// left in the player record afterwards.
    /// </summary>
    private static string? Start(string dir, HostileFile? file, out bool rejected, out int warnings)
    {
        rejected = false;
        warnings = 0;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToConsole = false });
            using var log = Log.Capture();
            GameContent.Boot();
            host.Step(3);
            if (file is { Snapshot: true })
            {
                try
                {
                    UserData.Instance.LoadData();
                }
                catch (InvalidCastException e) when (e.InnerException is SaveFormatException)
                {
                    // The snapshot's loader reports damage to its caller, as the player file's does.
                }
            }

            rejected = log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("not loaded", StringComparison.Ordinal));
            warnings = log.Lines.Count(l => l.Level == LogLevel.Warn && l.Message.Contains("mended", StringComparison.Ordinal));
            var d = UserData.Instance.PlayerData;
            if (d.TotalCoins < 0 || d.TotalGems < 0 || !(d.SoundVolume is >= 0f and <= 1f) || !(d.MusicVolume is >= 0f and <= 1f)
                || !(d.Sensitivity is >= 0f and <= 1f) || !Enum.IsDefined(d.Quality) || !Enum.IsDefined(d.Control)
                || d.Horizontal is not (1 or -1) || d.Vertical is not (1 or -1) || UserData.totalCoins < 0)
                return "an impossible value was kept";
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>What stands at a path, to tell that a damaged file was moved aside whole: bytes for a file, the kind and target otherwise.</summary>
    private static string? Fingerprint(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        if (!info.Exists) return null;
        if (info.Length == 0) return "empty or special"; // a FIFO must not be opened: it would block
        if (info.Length > 64 << 20) return "large " + info.Length.ToString(CultureInfo.InvariantCulture);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
    }
}
