// crash-points: for each compound change a player can make (a level result, a failed level's consolation, a vehicle
// bought from the purse or through its confirmation, an upgrade, a paint, a repair, a hunting ground, bought coins,
// the settings page), the change is first made once in a child game to count its write points (every store commit
// and every file step, counted by the storage layer) and to learn the state after it. Then, for every point k, a
// fresh copy of the state before is changed again in a child told to die at point k (TIMBERLINE_CRASH_AT=k), the game
// is started once more on what the kill left, and the state it then holds must be exactly the state before or the
// state after: no coins paid without the good, no good without the payment, no stars without the reward, and never
// anything older than the last completed change. The files must also agree with the store's copies after that start.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Engine.Storage;
using Timberline.Game;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Save;

namespace Timberline.Bench.Hardening;

/// <summary><c>crash-points</c>: a kill at any write point of any change leaves the state before or after it.</summary>
public sealed partial class CrashPointsBench : IBenchCommand
{
    [System.Text.RegularExpressions.GeneratedRegex("\"date\":\"[^\"]*\"")]
    private static partial System.Text.RegularExpressions.Regex WallClock();

    /// <inheritdoc />
    public string Name => "crash-points";

    /// <inheritdoc />
    public int Order => 0;

    /// <summary>One change: what to set up before it (not counted), the steps to its last button (not counted), the press.</summary>
    private sealed record Change(string Name, Action<HeadlessHost> Setup, Action<HeadlessHost> Approach, Action<HeadlessHost> Press);

    private static readonly Change[] Changes =
    {
        new("level result", _ => { }, Garage, h =>
        {
            var level = LevelRecord(0, 0);
            UserData.currentMode = 0;
            UserData.currentLevel = 0;
            UserData.remainingTimeForLevel = level.timeForLevel * 0.8f;
            GameManager.Instance.currentLevel = level;
            GameManager.Instance.isGamePlay = true;
            GameManager.Instance.LevelComplete(0f);
        }),
        new("level fail consolation", _ => { }, Garage, h =>
        {
            UserData.remainingTimeForLevel = 7f;
            GameManager.Instance.isGamePlay = true;
            GameManager.Instance.LevelFail();
        }),
        new("vehicle purchase", _ => { }, h => { Garage(h); h.Click("UI Root/Garage/Right"); h.Step(); }, h => h.Click("UI Root/Garage/Locked/Buy")),
        new("vehicle unlock confirmed", _ => { }, h =>
        {
            Garage(h);
            h.Click("UI Root/Garage/Right");
            h.Click("UI Root/Garage/Locked/Unlock");
            h.Step();
        }, h => h.Click("UI Root/ConfirmationMessage/Card/Yes")),
        new("upgrade", _ => { }, h => { Garage(h); h.Click("UI Root/Garage/Upgrade"); h.RunSeconds(0.8f); }, h => h.Click("UI Root/Garage/UpgradePanel/Card/Upgrade0")),
        new("paint", _ => { }, h =>
        {
            Garage(h);
            h.Click("UI Root/Garage/Paint");
            h.RunSeconds(0.8f);
            h.Click("UI Root/Garage/PaintPanel/Card/Strip/Swatches/Paint2");
            h.RunSeconds(1f);
        }, h => h.Click("UI Root/Garage/PaintPanel/Card/Buy")),
        new("repair", _ => SettingsStore.SetFloat("Old Pickup0MaintainLevel", 0.4f), h =>
        {
            Garage(h);
            h.Click("UI Root/Garage/Repair");
            h.RunSeconds(0.8f);
        }, h => h.Click("UI Root/Garage/RepairPanel/Card/Repair")),
        new("hunting ground purchase", _ => { }, h =>
        {
            Garage(h);
            h.Click("UI Root/Garage/Play");
            h.Click("UI Root/Modes/Grounds");
            h.Click("UI Root/Episodes/Episode2");
            h.Step();
        }, h => h.Click("UI Root/ConfirmationMessage/Card/Yes")),
        new("bought coins", _ => { }, Garage, _ => GameManager.Instance.AddPurchasedCoins(750)),
        new("settings page", _ => { }, h =>
        {
            h.Click("UI Root/MainMenu/Settings");
            h.Click("UI Root/Settings/Card/Game/Quality/High");
            h.Click("UI Root/Settings/Card/Game/Horizontal");
        }, h => h.Click("UI Root/Settings/Back")),
    };

    private static void Garage(HeadlessHost h)
    {
        h.Click("UI Root/MainMenu/Play");
        h.Step();
    }

    private static Level LevelRecord(int mode, int index) =>
        AllMenus.Instance.levelsmenu!.GetComponent<LevelSelectionListener>()!.LevelsContainers[mode].LevelsButtons[index];

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (args.Length >= 4 && args[0] == "--child")
        {
            Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args[3]);
            return;
        }

        string root = Path.Combine(Path.GetTempPath(), "timberline-crash-points-" + Environment.ProcessId);
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        var results = new ConcurrentDictionary<int, (int Points, int Kills, List<string> Violations)>();
        Parallel.For(0, Changes.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 1, 4) },
            i => results[i] = RunChange(i, Path.Combine(root, i.ToString(CultureInfo.InvariantCulture))));

        int points = 0, kills = 0, violations = 0;
        for (int i = 0; i < Changes.Length; i++)
        {
            var (p, k, v) = results[i];
            Console.WriteLine($"crash-points: {Changes[i].Name}: {p} write points, {k} kills, {v.Count} violations");
            foreach (var line in v) Console.WriteLine($"crash-points:   {line}");
            points += p;
            kills += k;
            violations += v.Count;
        }

        Directory.Delete(root, true);
        Console.WriteLine($"crash-points: {Changes.Length} changes, {points} write points, {kills} kills, {violations} violations");
    }

    private static (int Points, int Kills, List<string> Violations) RunChange(int change, string dir)
    {
        var violations = new List<string>();
        string template = dir + "-before";
        Spawn("setup", change, template, null);
        string before = State(template, violations, "before");

        Copy(template, dir);
        var counted = Spawn("do", change, dir, null);
        int points = counted.Lines.Where(l => l.StartsWith("points ", StringComparison.Ordinal)).Select(l => int.Parse(l[7..], CultureInfo.InvariantCulture)).LastOrDefault(-1);
        Spawn("boot", change, dir, null);
        string after = State(dir, violations, "after");
        if (points <= 0)
            violations.Add($"the change wrote nothing (exit {counted.ExitCode}: {string.Join(" | ", counted.Lines.TakeLast(3))} {counted.Errors.Split('\n').FirstOrDefault(l => l.Contains("Exception", StringComparison.Ordinal))})");
        if (after == before) violations.Add("the change made no difference to the saved state");

        int kills = 0;
        for (int k = 1; k <= points; k++)
        {
            Copy(template, dir);
            var run = Spawn("do", change, dir, k);
            if (run.ExitCode is 0 or 1 or 2) violations.Add($"point {k}: the child was not killed (exit {run.ExitCode})");
            else kills++;
            Spawn("boot", change, dir, null);
            string now = State(dir, violations, $"point {k}");
            if (now != before && now != after) violations.Add($"point {k}: neither before nor after: {Diff(before, after, now)}");
        }

        foreach (var d in new[] { template, dir }) if (Directory.Exists(d)) Directory.Delete(d, true);
        return (points, kills, violations);
    }

    private static string Diff(string before, string after, string now)
    {
        var b = before.Split('\n');
        var a = after.Split('\n');
        var parts = new List<string>();
        foreach (var line in now.Split('\n'))
            if (!b.Contains(line) && !a.Contains(line)) parts.Add(line);
        return parts.Count == 0 ? "a mix of both" : string.Join("; ", parts.Take(4));
    }

    /// <summary>
    /// The saved state in a folder after a start: every setting (the store's copies of the two files aside, which must
    /// equal the files) and every member of both files. A file that does not decode, or that the start left behind its
    /// copy in the store, is a violation.
    /// </summary>
    private static string State(string dir, List<string> violations, string when)
    {
        var lines = new List<string>();
        var copies = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SettingsDatabase.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT key, value FROM settings ORDER BY key";
            using var r = q.ExecuteReader();
            while (r.Read())
            {
                string key = r.GetString(0);
                string value = Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture) ?? "";
                if (key.StartsWith("save:", StringComparison.Ordinal)) copies[key[5..]] = value;
                // A hunt's record carries the wall-clock time it was written, which differs from run to run.
                else if (!key.StartsWith("Window.", StringComparison.Ordinal)) lines.Add($"{key}={WallClock().Replace(value, "\"date\":\"-\"")}");
            }
        }

        foreach (var (file, cls) in new[] { ("PlayerData.dat", UserData.PlayerDataClassName), ("data.dat", UserData.SavedataClassName) })
        {
            var path = Path.Combine(dir, file);
            if (!File.Exists(path))
            {
                violations.Add($"{when}: {file} is missing");
                continue;
            }

            var bytes = File.ReadAllBytes(path);
            if (copies.TryGetValue(file, out var copy) && copy != Convert.ToBase64String(bytes)) violations.Add($"{when}: {file} is behind the store's copy after a start");
            try
            {
                var record = NrbfReader.Read(bytes, cls);
                foreach (var m in record.Members) lines.Add($"{file}.{m.Name}={Show(m.Value)}");
            }
            catch (SaveFormatException e)
            {
                violations.Add($"{when}: {file} does not decode: {e.Message}");
            }
        }

        return string.Join('\n', lines);
    }

    private static string Show(object? value) => value switch
    {
        bool[] b => string.Join(',', b),
        int[] i => string.Join(',', i),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        NrbfEnum e => e.Value.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null",
    };

    private static void Copy(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, true);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    private sealed record ChildRun(int ExitCode, List<string> Lines, string Errors);

    private static ChildRun Spawn(string mode, int change, string dir, int? crashAt)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(CrashPointsBench).Assembly.Location, "crash-points", "--child", mode, change.ToString(CultureInfo.InvariantCulture), dir })
            info.ArgumentList.Add(a);
        if (crashAt is int k) info.Environment[CrashPoints.Variable] = k.ToString(CultureInfo.InvariantCulture);
        else info.Environment.Remove(CrashPoints.Variable);
        using var p = Process.Start(info)!;
        var lines = new List<string>();
        var err = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(120_000)) p.Kill();
        p.WaitForExit();
        if (mode != "do" && p.ExitCode != 0) throw new InvalidOperationException($"crash-points child '{mode}' for {Changes[change].Name} exited {p.ExitCode}: {err}");
        return new ChildRun(p.ExitCode, lines, err.ToString());
    }

    /// <summary>The child: the game on the headless host in <paramref name="dir"/>.</summary>
    private static void Child(string mode, int change, string dir)
    {
        var c = Changes[change];
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToConsole = false, Seed = 7 });
        GameContent.Boot();
        host.Step(3);
        switch (mode)
        {
            case "setup":
                // Enough coins for every purchase, and whatever the change needs first.
                using (SettingsStore.BeginChange())
                {
                    UserData.Instance.PlayerData.TotalCoins = 20_000;
                    c.Setup(host);
                    UserData.Instance.SavePlayerData();
                }
                break;
            case "do":
                c.Approach(host);
                CrashPoints.StartCounting();
                c.Press(host);
                host.Step(10);
                Console.WriteLine("points " + CrashPoints.Reached.ToString(CultureInfo.InvariantCulture));
                break;
        }

        host.Step(2);
    }
}
