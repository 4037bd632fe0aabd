/*
 * Boots the game over a private temporary folder and checks what it does with unusable save files,
 * impossible values, leftovers of killed saves and writes that fail. Player-file cases put
 * PlayerData.dat in place before Boot, because the game loads it while starting. Snapshot cases
 * damage or block data.dat after Boot and then call LoadData or a game action themselves. Results
 * are read from the UserData statics, the captured log and the files, while the booted host is
 * still alive.
 */
using System.Diagnostics;
using Timberline.Engine.Audio;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Game.Core;
using Timberline.Game.Menus;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.PlayerData;

/// <summary>Save files a hostile user or machine leaves behind, and saves that cannot be written.</summary>
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid gives every case a folder of its own
    /// and no file leaks from one into the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "timberline-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileFilesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private string PlayerFile => Path.Combine(dir, "PlayerData.dat");

    private string SnapshotFile => Path.Combine(dir, "data.dat");

    /// <summary>
    /// Starts the game on the test folder. The capture is opened in the callback, during the boot,
    /// because the tests look for messages logged while loading; one opened after Boot returned
    /// would miss them. The caller disposes both the host and the log.
    /// </summary>
    private GameScenario Boot(out LogCapture log)
    {
        LogCapture? capture = null;
        var game = GameScenario.Boot(new HostOptions { DataDir = dir, LogToConsole = false }, () => capture = Log.Capture(), settle: 3);
        log = capture!;
        return game;
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "link-to-dev-zero", "sparse-2gb", "folder", "dangling-link" };

    [SkippableTheory]
    [MemberData(nameof(SpecialFiles))]
    public void A_player_file_that_is_not_a_small_regular_file_is_damaged_and_moved_aside_unread(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs, device links and sparse files are made the Linux way");
        switch (kind)
        {
            case "fifo": Run("mkfifo", PlayerFile); break;
            case "link-to-dev-zero": File.CreateSymbolicLink(PlayerFile, "/dev/zero"); break;
            case "dangling-link": File.CreateSymbolicLink(PlayerFile, Path.Combine(dir, "nowhere")); break;
            case "folder": Directory.CreateDirectory(PlayerFile); break;
            default:
                // 2L << 30 is 2,147,483,648, one more than int.MaxValue; without the L the shift
                // would be done in int and give a negative length.
                using (var f = File.Create(PlayerFile)) f.SetLength(2L << 30);
                break;
        }

        using var host = Boot(out var log);
        using (log)
        {
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Player data not loaded", StringComparison.Ordinal));
            Assert.Equal(100, UserData.Instance.PlayerData.TotalCoins);
            // Renamed, not copied: the original is gone and what stands aside is the same kind of thing.
            Assert.False(File.Exists(PlayerFile) || Directory.Exists(PlayerFile));
            var aside = new FileInfo(PlayerFile + ".damaged");
            // Three checks, because a folder does not count for FileInfo.Exists and a link is
            // recognised by its own LinkTarget, whether or not the target is there.
            Assert.True(aside.Exists || Directory.Exists(aside.FullName) || aside.LinkTarget != null, kind);
            if (kind == "sparse-2gb") Assert.Equal(2L << 30, aside.Length);
            UserData.Instance.SavePlayerData();
            Assert.Equal(100, NrbfReader.Read(File.ReadAllBytes(PlayerFile)).GetInt32("TotalCoins"));
        }
    }

    /// <summary>
    /// Each row is a field, the value put in the file and the value expected after loading. Numbers
    /// outside the range go to the nearest limit (Sensitivity -3 to 0, infinity to 1), while NaN
    /// has no nearest limit and gets a fixed value (0.2 for Sensitivity, 1 for SoundVolume). The
    /// directions keep only their sign, 7 to 1 and -7 to -1, and zero becomes 1.
    /// </summary>
    public static TheoryData<string, object, object> ImpossibleValues => new()
    {
        { "TotalCoins", -5, 0 },
        { "TotalGems", int.MinValue, 0 },
        { "CollectedStars", -1, 0 },
        { "SoundVolume", float.NaN, 1f },
        { "MusicVolume", 7f, 1f },
        { "Sensitivity", float.NaN, 0.2f },
        { "Sensitivity", -3f, 0f },
        { "Sensitivity", float.PositiveInfinity, 1f },
        { "Quality", new NrbfEnum("Quality", 99), Quality.LOW },
        { "Control", new NrbfEnum("ControlType", -1), ControlType.TOUCH },
        { "Horizontal", 7, 1 },
        { "Vertical", -7, -1 },
        { "Vertical", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void An_impossible_value_is_mended_on_load_logged_by_field_and_written_back_mended(string field, object stored, object mended)
    {
        File.WriteAllBytes(PlayerFile, NrbfWriter.ToBytes(PlayerFilesTests.WithMember(field, stored)));

        using var host = Boot(out var log);
        using (log)
        {
            var data = UserData.Instance.PlayerData;
            // Read by reflection because the field name comes from the row. Boxed objects are
            // compared, so the row must give the expected value in the field's own type, such as
            // 0.2f or Quality.LOW.
            object loaded = typeof(UserData.Player_Data).GetField(field)!.GetValue(data)!;
            Assert.Equal(mended, loaded);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warn && l.Message.Contains(field, StringComparison.Ordinal));
            Assert.Contains("Player Data Loaded", log.Lines.Select(l => l.Message));

            // The test makes no save itself, so a mended value found here was written during the
            // boot.
            var written = NrbfReader.Read(File.ReadAllBytes(PlayerFile)).GetValue(field);
            Assert.Equal(mended is Enum e ? Convert.ToInt32(e) : mended, written is NrbfEnum w ? w.Value : written);
        }
    }

    [Fact]
    public void Coin_credits_saturate_instead_of_wrapping()
    {
        using var host = Boot(out var log);
        log.Dispose();
        UserData.Instance.PlayerData.TotalCoins = int.MaxValue;
        Utility.AddCoins(1);
        Assert.Equal(int.MaxValue, UserData.Instance.PlayerData.TotalCoins);

        UserData.totalCoins = int.MaxValue - 10;
        GameManager.Instance.AddPurchasedCoins(5000);
        Assert.Equal(int.MaxValue, UserData.totalCoins);

        // The lower end is held too: 3 above int.MinValue less 40 stays at int.MinValue, while a
        // sum in range is left as it is.
        Assert.Equal(int.MinValue, Utility.SaturatingAdd(int.MinValue + 3, -40));
        Assert.Equal(7, Utility.SaturatingAdd(3, 4));
    }

    public static TheoryData<string> DamagedSnapshots => new() { "late-member-of-another-type", "wrong-array-length", "unknown-member", "other-class", "random" };

    [Theory]
    [MemberData(nameof(DamagedSnapshots))]
    public void A_damaged_snapshot_changes_no_static_and_fails_like_the_player_file(string kind)
    {
        using var host = Boot(out var log);
        log.Dispose();
        // The values differ from those a fresh start leaves (40 against 0, 9000 against 100, sound
        // off against on), so the assertions below would notice a static set from the damaged
        // file.
        var good = new NrbfClass(UserData.SavedataClassName, UserData.LibraryName)
            .Add("highScore", 40).Add("totalCoins", 9000).Add("isSound", false).Add("isAdsRemoved", true).Add("TotalPlayTime", 12f)
            .Add("unlockedEpisodes", new[] { true, true }).Add("unlockedLevel", kind == "wrong-array-length" ? new[] { 3, 4, 5 } : new[] { 3, 4 })
            .Add("unlockedVehicles", new[] { true, true, true });
        if (kind != "late-member-missing") good.Add("userControl", 2);
        // isRated comes last in the record, after members that are well formed; a loader that
        // assigned as it read would already have changed the other statics.
        if (kind == "late-member-of-another-type") good.Add("isRated", 1);
        else good.Add("isRated", true);
        if (kind == "unknown-member") good.Add("extra", 1);
        // The random case is a fixed pattern, the same on each run: the cast keeps the low eight
        // bits, so i = 7 gives 259, stored as 3.
        byte[] bytes = kind switch
        {
            "other-class" => NrbfWriter.ToBytes(new UserData.Player_Data().ToRecord()),
            "random" => Enumerable.Range(0, 200).Select(i => (byte)(i * 37)).ToArray(),
            _ => NrbfWriter.ToBytes(good),
        };
        File.WriteAllBytes(SnapshotFile, bytes);

        using var failures = Log.Capture();
        var e = Assert.Throws<InvalidCastException>(() => UserData.Instance.LoadData());
        Assert.IsType<SaveFormatException>(e.InnerException);
        Assert.StartsWith("Progress snapshot not loaded", e.Message, StringComparison.Ordinal);
        Assert.Contains(failures.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal((0, 100, true, false, 0f), (UserData.highScore, UserData.totalCoins, UserData.isSound, UserData.isAdsRemoved, UserData.TotalPlayTime));
        Assert.Equal(new[] { true, false }, UserData.unlockedEpisodes);
        Assert.Equal(new[] { 0, 0 }, UserData.unlockedLevel);
        Assert.Equal((1, false), (UserData.userControl, UserData.isRated));
        Assert.Equal(bytes, File.ReadAllBytes(SnapshotFile + ".damaged"));
    }

    [Fact]
    public void Temporary_files_of_a_killed_save_are_removed_at_the_next_start()
    {
        // The first number in a temporary file's name is the id of the process that wrote it. The
        // start removes the file only when that process is gone, so the test needs the id of one
        // that has ended.
        int dead = DeadProcessId();
        string leftover = Path.Combine(dir, $".PlayerData.dat.{dead}.7.tmp");
        string leftoverSnapshot = Path.Combine(dir, $".data.dat.{dead}.8.tmp");
        string running = Path.Combine(dir, $".data.dat.{Environment.ProcessId}.9.tmp");
        string unrelated = Path.Combine(dir, ".notes.tmp");
        foreach (var f in new[] { leftover, leftoverSnapshot, running, unrelated }) File.WriteAllBytes(f, new byte[] { 1, 2, 3 });

        using var host = Boot(out var log);
        log.Dispose();
        Assert.False(File.Exists(leftover));
        Assert.False(File.Exists(leftoverSnapshot));
        Assert.True(File.Exists(running)); // a save of a running process may be under way
        Assert.True(File.Exists(unrelated));
    }

    public static TheoryData<string> SnapshotCallers => new() { "sound switch", "rate popup", "coin credit" };

    [Theory]
    [MemberData(nameof(SnapshotCallers))]
    public void A_snapshot_that_cannot_be_written_leaves_its_caller_whole_and_is_logged_once(string caller)
    {
        using var host = Boot(out var log);
        log.Dispose();
        // The boot comes first so that it runs with a usable path. The file must go before a
        // folder can take its name; File.Delete does nothing when it is absent.
        File.Delete(SnapshotFile);
        Directory.CreateDirectory(SnapshotFile); // a folder where the snapshot goes: every write fails
        using var failures = Log.Capture();
        // Each case acts twice, so the single error asserted at the end also shows that a repeated
        // failure is not logged again.
        switch (caller)
        {
            case "sound switch":
                host.Click("UI Root/MainMenu/Sound");
                Assert.False(UserData.isSound);
                Assert.Equal(0f, AudioListener.Volume);
                Assert.False(host.Audio.IsPlaying("MenuMusic"));
                host.Click("UI Root/MainMenu/Sound");
                Assert.True(UserData.isSound);
                Assert.Equal(1f, AudioListener.Volume);
                Assert.True(host.Audio.IsPlaying("MenuMusic"));
                break;
            case "rate popup":
                var popup = AllMenus.Instance.RatePopup!;
                popup.SetActive(true);
                host.Step();
                host.Click("UI Root/RatePopup/Card/Step2/Never");
                Assert.True(UserData.isRated);
                Assert.False(popup.ActiveSelf);
                popup.SetActive(true);
                host.Step();
                host.Click("UI Root/RatePopup/Card/Step2/RateNow");
                Assert.False(popup.ActiveSelf);
                break;
            default:
                GameManager.Instance.AddPurchasedCoins(250);
                GameManager.Instance.AddPurchasedCoins(250);
                Assert.Equal(600, UserData.totalCoins); // the one balance: a new player's 100 and the credits
                break;
        }

        Assert.Single(failures.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(SnapshotFile, failures.Lines.Single(l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs a command that ends at once and waits for it; the Process object keeps the id readable
    /// after the exit.
    /// </summary>
    private static int DeadProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    /// <summary>
    /// Runs a setup command to its end. A non-zero exit code fails the test here, before the game
    /// boots on a file that was never made.
    /// </summary>
    private static void Run(string file, string arg)
    {
        using var p = Process.Start(new ProcessStartInfo(file, arg) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
