// Recording a run and playing a recording again (docs/REPLAYS.md). A run records from its first frame, with what
// makes it repeatable in the header: the seed, the window's size and frame step, whether adverts ran, how scenes were
// built, the player's files and settings as the run found them, and what --autoplay or --level asked for. A replay
// starts from that state in a scratch data folder (the player's own folder is never touched), takes every frame's
// time step and input from the file, and stops where the recording stops.
using System.Globalization;
using System.Text.Json;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game.Autoplay;
using Timberline.Game.Core;

namespace Timberline.App;

/// <summary>The executable's side of recordings and replays.</summary>
internal static class Replays
{
    private static readonly string[] PlayerFiles = [GameConstants.PlayerDataFile.TrimStart('/'), GameConstants.fileName.TrimStart('/')];

    /// <summary>A recorder for a run on <paramref name="host"/>, its header filled from the run's start.</summary>
    public static InputRecorder Recorder(GameHost host, HostOptions options, IReadOnlyList<AutoPlayerLevel>? autoplay, AutoPlayerLevel? level)
    {
        var r = new InputRecorder();
        var h = r.Header;
        h["game"] = Log.ProgramVersion;
        h["seed"] = host.Seed;
        h["width"] = (int)host.Runtime.ScreenSize.X;
        h["height"] = (int)host.Runtime.ScreenSize.Y;
        h["fixed_delta"] = options.FixedDelta;
        h["headless"] = options.Headless;
        h["ads"] = !(options.NoAds || options.Headless);
        h["budgeted"] = host.Backend.HasDisplay;
        h["autoplay"] = autoplay?.Select(Text).ToList();
        h["autoplay_taps"] = autoplay != null && host is HeadlessHost;
        h["level"] = level is { } l ? Text(l) : null;
        var files = new Dictionary<string, object?>();
        foreach (var name in PlayerFiles)
        {
            string path = Path.Combine(AppPaths.PersistentData, name);
            try
            {
                // Only a plain file of a save's size: a FIFO or a link in its place would block or leave the folder.
                if (StoredFile.Inspect(path) is (StoredFileKind.Regular, <= NrbfReader.MaxBytes)) files[name] = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The recording holds no copy of {name}: {e.Message}"); }
        }
        h["files"] = files;
        h["settings"] = SettingsStore.Entries().Select(e => (object?)new List<object?> { e.Key, e.Kind, e.Value }).ToList();
        return r;
    }

    private static string Text(AutoPlayerLevel l) => string.Create(CultureInfo.InvariantCulture, $"{l.Ground + 1}:{l.Mode + 1}:{l.Level + 1}");

    /// <summary>Plays the recording at <paramref name="path"/>: refused with one line and exit 2 when it cannot be played.</summary>
    public static int Run(string path, HostOptions options, string? tracePath)
    {
        Recording recording;
        List<AutoPlayerLevel>? autoplay = null;
        AutoPlayerLevel? level = null;
        try
        {
            recording = Recording.Read(path);
            if (recording.Number("seed") is not double seed || recording.Number("width") is not double w || recording.Number("height") is not double h
                || recording.Number("fixed_delta") is not double step || !(step > 0))
                throw new RecordingFormatException("it is damaged (its header lacks the run's seed, size or frame step)");
            options.Seed = (ulong)seed;
            options.Width = (int)w;
            options.Height = (int)h;
            options.FixedDelta = (float)step;
            if (recording.Header.TryGetProperty("autoplay", out var a) && a.ValueKind == JsonValueKind.Array)
            {
                autoplay = new List<AutoPlayerLevel>();
                foreach (var item in a.EnumerateArray())
                {
                    if (!AutoPlayerLevel.TryParse(item.GetString(), out var one, out _) || one.Count != 1) throw new RecordingFormatException("it is damaged (its autoplay levels)");
                    autoplay.Add(one[0]);
                }
            }
            pendingSettings = ReadSettings(recording);
            if (recording.Text("level") is { } lv)
            {
                if (!AutoPlayerLevel.TryParse(lv, out var one, out _) || one.Count != 1) throw new RecordingFormatException("it is damaged (its level)");
                level = one[0];
            }
        }
        catch (RecordingFormatException e)
        {
            Console.Error.WriteLine(CommandLine.Printable($"timberline: cannot replay {path}: {e.Message}"));
            return 2;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(CommandLine.Printable($"timberline: cannot replay {path}: it is damaged ({e.Message})"));
            return 2;
        }

        // A scratch data folder holds the player's files as the recorded run found them.
        string scratch = Path.Combine(Path.GetTempPath(), "timberline-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            if (recording.Header.TryGetProperty("files", out var files) && files.ValueKind == JsonValueKind.Object)
                foreach (var f in files.EnumerateObject())
                {
                    if (Array.IndexOf(PlayerFiles, f.Name) < 0) continue; // only the player's own files, under their own names
                    File.WriteAllBytes(Path.Combine(scratch, f.Name), f.Value.GetBytesFromBase64());
                }
            options.DataDir = scratch;
            options.NoAds = recording.Flag("ads") != true;
            options.RememberPlacement = false;
            options.Frames = null;
            options.Seconds = null;
            options.Screenshot = null;
            return Launcher.Run(options, false, autoplay, level, tracePath, record: false, replay: recording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine(CommandLine.Printable($"timberline: cannot replay {path}: {e.Message}"));
            return 2;
        }
        finally
        {
            try { Directory.Delete(scratch, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static List<(string Key, long Kind, object Value)> pendingSettings = new();

    private static List<(string Key, long Kind, object Value)> ReadSettings(Recording recording)
    {
        var list = new List<(string, long, object)>();
        if (!recording.Header.TryGetProperty("settings", out var settings) || settings.ValueKind != JsonValueKind.Array) return list;
        foreach (var e in settings.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3 || e[0].ValueKind != JsonValueKind.String)
                throw new RecordingFormatException("it is damaged (a setting)");
            long kind = e[1].GetInt64();
            object value = kind switch
            {
                0 => e[2].GetInt64(),
                1 => e[2].GetDouble(),
                2 => e[2].GetString() ?? throw new RecordingFormatException("it is damaged (a setting's text)"),
                _ => throw new RecordingFormatException("it is damaged (a setting's kind)"),
            };
            list.Add((e[0].GetString()!, kind, value));
        }
        return list;
    }

    /// <summary>Puts the recorded settings into the host's (scratch) store and hands the host the recorded frames.</summary>
    public static void Prepare(GameHost host, Recording recording)
    {
        foreach (var (key, kind, value) in pendingSettings) SettingsStore.Put(key, kind, value);
        pendingSettings = new();
        host.PlayRecording(recording);
    }
}
