// Every hunt is kept as a recording in the data folder's replays/ (the newest 50): the run from the game's start to
// the hunt's end, written when the hunt ends and again when the game stops, so that it replays the hunt in the state
// the player had (docs/REPLAYS.md). An error logged during a hunt, or a crash, keeps the recording beside the log.
using System.Globalization;
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Storage;
using Timberline.Game.Core;
using Timberline.Game.Save;

namespace Timberline.Game.Hunt;

/// <summary>Writes the host's recording into replays/ at each hunt's end.</summary>
public static class HuntRecording
{
    /// <summary>Folder of the recordings inside the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>How many recordings are kept; older ones are removed.</summary>
    public const int Kept = 50;

    private static readonly object Gate = new();
    private static string? lastFile;
    private static bool errorInHunt;
    private static bool listening;

    static HuntRecording() => StaticState.Register(static () =>
    {
        lock (Gate)
        {
            lastFile = null;
            errorInHunt = false;
        }
    });

    /// <summary>The recording file written last in this run, or null.</summary>
    public static string? LastFile
    {
        get { lock (Gate) return lastFile; }
    }

    /// <summary>The folder the recordings are kept in.</summary>
    public static string Folder => Path.Combine(AppPaths.PersistentData, FolderName);

    /// <summary>A hunt begins: its level, rifle and the settings that change play go into the recording's header.</summary>
    public static void HuntStarted(string? rifle)
    {
        var r = InputRecorder.Current;
        if (r == null) return;
        Listen();
        if (r.Header.GetValueOrDefault("hunts") is not List<object?> hunts) r.Header["hunts"] = hunts = new List<object?>();
        hunts.Add(new Dictionary<string, object?>
        {
            ["ground"] = UserData.currentEpisode + 1,
            ["mode"] = UserData.currentMode + 1,
            ["level"] = UserData.currentLevel + 1,
            ["rifle"] = rifle,
            ["frame"] = Clock.FrameCount,
            ["sensitivity"] = DesktopSettings.MouseSensitivity,
            ["fov"] = DesktopSettings.FieldOfView,
            ["invert_x"] = UserData.HasInstance && UserData.Instance.PlayerData.Horizontal == -1,
            ["invert_y"] = UserData.HasInstance && UserData.Instance.PlayerData.Vertical == -1,
            ["bullet_camera"] = DesktopSettings.BulletCamera,
        });
        lock (Gate) errorInHunt = false;
    }

    /// <summary>The hunt ended: the recording so far is written as a new file in replays/, and the oldest beyond 50 go.</summary>
    public static void HuntEnded(bool won)
    {
        var r = InputRecorder.Current;
        if (r == null) return;
        if (r.Header.GetValueOrDefault("hunts") is List<object?> { Count: > 0 } hunts && hunts[^1] is Dictionary<string, object?> hunt)
            hunt["result"] = won ? "won" : "failed";
        string folder = Folder;
        try
        {
            Directory.CreateDirectory(folder);
            int next = Numbered(folder).Select(f => f.Number).DefaultIfEmpty(0).Max() + 1;
            string name = string.Create(CultureInfo.InvariantCulture,
                $"hunt-{next:D5}-{UserData.currentEpisode + 1}-{UserData.currentMode + 1}-{UserData.currentLevel + 1}{Recording.Extension}");
            string path = Path.Combine(folder, name);
            Recording.Write(path, r);
            lock (Gate) lastFile = path;
            foreach (var old in Numbered(folder).OrderByDescending(f => f.Number).Skip(Kept)) File.Delete(old.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The hunt's recording could not be kept in {folder}: {e.Message}");
            GameTrace.Event("save_failed").Add("file", FolderName + "/").Add("reason", e.Message).End();
        }
        bool error;
        lock (Gate) error = errorInHunt;
        if (error) KeepBesideLog("an error was logged during the hunt");
    }

    /// <summary>The game stops: the last hunt's recording is written again to hold the run to its end.</summary>
    public static void RunEnded()
    {
        var r = InputRecorder.Current;
        string? path = LastFile;
        if (r == null || path == null) return;
        try { Recording.Write(path, r); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The hunt's recording {path} could not be completed: {e.Message}"); }
    }

    /// <summary>
    /// Writes the recording so far beside the log as <c>timberline.log.N.tbrec</c> and returns its name (null when
    /// nothing records or it cannot be written); the caller's log line names it.
    /// </summary>
    public static string? KeepBesideLog(string? why = null)
    {
        var r = InputRecorder.Current;
        if (r == null) return null;
        string folder = AppPaths.PersistentData;
        try
        {
            int n = 1;
            string path;
            do path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{Log.FileName}.{n++}{Recording.Extension}"));
            while (File.Exists(path));
            Recording.Write(path, r);
            if (why != null) Log.Warn($"The run's recording is kept beside the log as {Path.GetFileName(path)} ({why}).");
            lock (Gate) errorInHunt = false;
            return Path.GetFileName(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Listen()
    {
        lock (Gate)
        {
            if (listening) return;
            listening = true;
        }
        // An error line during a hunt marks the hunt; its recording is kept beside the log when the hunt ends
        // (the log's lock is held here, so nothing is written from the handler).
        Log.LineWritten += line =>
        {
            if (line.Level == LogLevel.Error && GameManager.HasInstance && GameManager.Instance.isGamePlay)
                lock (Gate) errorInHunt = true;
        };
    }

    private static IEnumerable<(string Path, int Number)> Numbered(string folder)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "hunt-*" + Recording.Extension))
        {
            var name = Path.GetFileName(f);
            int dash = name.IndexOf('-', 5);
            if (dash > 5 && int.TryParse(name.AsSpan(5, dash - 5), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) yield return (f, n);
        }
    }
}
