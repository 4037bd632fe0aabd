// crash-saves N: the game runs as a child process that saves the player record and the snapshot in a loop with
// changing values, and is killed with SIGKILL at random moments, N times. After each kill both files must decode
// and hold the old or the new values; temporary files the killed saves left must be gone once the next child has
// started (the game removes them at start).
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Game;
using Timberline.Game.Save;

namespace Timberline.Bench.Hardening;

/// <summary><c>crash-saves [kills] [seed]</c>: saves killed half way never leave a torn or missing file.</summary>
public sealed partial class CrashSavesBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "crash-saves";

    /// <inheritdoc />
    public int Order => 0;

    [GeneratedRegex(@"^\..+\.(\d+)\.\d+\.tmp$")]
    private static partial Regex TempName();

    /// <inheritdoc />
    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--child")
        {
            Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "--once");
            return;
        }

        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        var random = new Random(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1);
        string dir = Path.Combine(Path.GetTempPath(), "timberline-crash-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);

        int corrupt = 0, missing = 0, leftAfterStart = 0, tornTemps = 0;
        // The values each file held after the last kill ("old"); null until a first save exists.
        int? oldPlayer = null, oldSnapshot = null;
        // What the files held after the last kill: a file may stay one save behind the store's copy until a start
        // has written it again, so both count as old.
        int? filePlayer = null, fileSnapshot = null;
        for (int k = 0; k < kills; k++)
        {
            int first = (k + 1) * 1_000_000;
            using var child = Spawn(dir, first, once: false);
            // The first child saves at least once, so both files exist; later ones die at any moment, start-up included.
            bool early = k > 0 && random.Next(5) == 0;
            if (early) Thread.Sleep(random.Next(0, 700));
            else
            {
                if (!child.WaitForSave(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the child never saved");
                if (k > 0) leftAfterStart += DeadTemps(dir, child.Id); // its start has removed what the last kill left
                Thread.Sleep(random.Next(0, 150));
            }

            child.Kill();
            tornTemps += DeadTemps(dir, -1);

            int? last = child.LastSaved;
            int? player = ReadValue(Path.Combine(dir, "PlayerData.dat"), "UserData+Player_Data", "TotalCoins", ref corrupt, ref missing, oldPlayer != null);
            int? snapshot = ReadValue(Path.Combine(dir, "data.dat"), "UserData+Savedata", "totalCoins", ref corrupt, ref missing, oldSnapshot != null);
            if (player != null && player != filePlayer && !Allowed(player.Value, oldPlayer, last, first)) { corrupt++; Report(k, "PlayerData.dat", player.Value, oldPlayer, last); }
            if (snapshot != null && snapshot != fileSnapshot && !Allowed(snapshot.Value, oldSnapshot, last, first)) { corrupt++; Report(k, "data.dat", snapshot.Value, oldSnapshot, last); }
            filePlayer = player ?? filePlayer;
            fileSnapshot = snapshot ?? fileSnapshot;
            // The store's committed copy is what the next start writes the file from, so it is the old value from here on
            // (a kill between the store's commit and the file's move leaves the file one save behind, never torn).
            oldPlayer = StoredCopy(dir, UserData.PlayerDataKey, "UserData+Player_Data", "TotalCoins") ?? player ?? oldPlayer;
            oldSnapshot = StoredCopy(dir, UserData.DataKey, "UserData+Savedata", "totalCoins") ?? snapshot ?? oldSnapshot;
        }

        // One more start, left to finish: it must clear what the last kill left.
        using (var final = Spawn(dir, (kills + 1) * 1_000_000, once: true)) final.WaitForExit();
        leftAfterStart += DeadTemps(dir, -1);
        Directory.Delete(dir, true);
        Console.WriteLine($"crash-saves: {tornTemps} temporary files found right after the kills (removed by the next start)");
        Console.WriteLine($"crash-saves: {kills} kills, {corrupt} corrupt, {missing} missing, {leftAfterStart} temporary files left");
    }

    /// <summary>
    /// Old or new: the value the file held before this child, the first value this child saves, or, once the child
    /// reported a save of value v, v itself or the save after it (which may have finished just before the kill).
    /// </summary>
    private static bool Allowed(int value, int? old, int? lastReported, int first)
    {
        if (lastReported is int v) return value == v || value == v + 1;
        return value == old || value == first || (old == null && value == 100);
    }

    /// <summary>A member of the copy of a file that the settings store committed, or null when it holds none.</summary>
    private static int? StoredCopy(string dir, string key, string className, string member)
    {
        var path = Path.Combine(dir, "settings.db");
        if (!File.Exists(path)) return null;
        using var c = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = path, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM settings WHERE key = $k";
        q.Parameters.AddWithValue("$k", key);
        return q.ExecuteScalar() is string text ? NrbfReader.Read(Convert.FromBase64String(text), className).GetInt32(member) : null;
    }

    private static void Report(int kill, string file, int value, int? old, int? last)
        => Console.WriteLine($"crash-saves: kill {kill}: {file} holds {value} (old {old?.ToString(CultureInfo.InvariantCulture) ?? "none"}, last saved {last?.ToString(CultureInfo.InvariantCulture) ?? "none"})");

    private static int? ReadValue(string path, string className, string member, ref int corrupt, ref int missing, bool existedBefore)
    {
        if (!File.Exists(path))
        {
            if (existedBefore) missing++;
            return null;
        }

        try
        {
            var record = NrbfReader.Read(File.ReadAllBytes(path), className);
            return record.GetInt32(member);
        }
        catch (SaveFormatException e)
        {
            corrupt++;
            Console.WriteLine($"crash-saves: {Path.GetFileName(path)} does not decode: {e.Message}");
            return null;
        }
    }

    /// <summary>Temporary save files in <paramref name="dir"/> of processes other than <paramref name="livePid"/>.</summary>
    private static int DeadTemps(string dir, int livePid) => Directory.EnumerateFiles(dir, ".*.tmp")
        .Select(f => TempName().Match(Path.GetFileName(f)))
        .Count(m => m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) != livePid);

    private static ChildGame Spawn(string dir, int first, bool once)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(CrashSavesBench).Assembly.Location, "crash-saves", "--child", dir, first.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        if (once) info.ArgumentList.Add("--once");
        return new ChildGame(Process.Start(info)!);
    }

    /// <summary>The child: the game on the headless host, saving both files with a new value each time until killed.</summary>
    private static void Child(string dir, int first, bool once)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, LogToConsole = false });
        GameContent.Boot();
        host.Step(2);
        Console.WriteLine("ready");
        if (once) return;
        for (int v = first; ; v++)
        {
            UserData.Instance.PlayerData.TotalCoins = v;
            UserData.totalCoins = v;
            UserData.Instance.SavePlayerData();
            UserData.Instance.SaveData();
            Console.WriteLine(v.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A running child and what it has reported.</summary>
    private sealed class ChildGame : IDisposable
    {
        private readonly Process process;
        private readonly ManualResetEventSlim saved = new();
        private int last = int.MinValue;

        public ChildGame(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == "ready") Ready.Set();
                else if (int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                {
                    Volatile.Write(ref last, v);
                    saved.Set();
                }
            };
            process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Console.Error.WriteLine("crash-saves child: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;

        public ManualResetEventSlim Ready { get; } = new();

        /// <summary>The last value the child reported saved, once its output is drained after the kill.</summary>
        public int? LastSaved => Volatile.Read(ref last) is var v && v != int.MinValue ? v : null;

        public bool WaitForSave(TimeSpan timeout) => saved.Wait(timeout);

        public void Kill()
        {
            process.Kill(); // SIGKILL: no handler, no flush, no finally block runs in the child
            process.WaitForExit(); // also drains what the child wrote before it died
        }

        public void WaitForExit()
        {
            if (!process.WaitForExit(60_000)) process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
            saved.Dispose();
            Ready.Dispose();
        }
    }
}
