/*
 * Follows the player file and the statics snapshot through first launch, later launch, damage
 * found on loading, and saves that fail and then work again. Tests boot the game on a temporary
 * folder, act through UserData and read the files back with NrbfReader, so the stored form is
 * checked apart from what the game holds in memory. The helpers at the end build damaged or
 * altered files; WithMember also serves HostileFilesTests.
 */
using Timberline.Engine.Core;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Hosting;
using Timberline.Engine.Serialization;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.PlayerData;

public sealed class PlayerFilesTests : IDisposable
{
    /// <summary>
    /// The folder is only named here, not made: the first-launch test boots with it missing, and a
    /// test that needs a file beforehand creates it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "timberline-players-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private GameScenario Boot(out LogCapture log)
    {
        LogCapture? capture = null;
        var game = GameScenario.Boot(new HostOptions { DataDir = dir, LogToConsole = false }, () => capture = Log.Capture(), settle: 3);
        log = capture!;
        return game;
    }

    private string PlayerFile => Path.Combine(dir, "PlayerData.dat");

    [Fact]
    public void First_launch_writes_the_default_record_and_a_later_launch_reads_it_back()
    {
        // Both launches share the folder; the braces dispose the first log and host before the
        // second boot starts.
        using (var host = Boot(out var log))
        using (log)
        {
            var record = NrbfReader.Read(File.ReadAllBytes(PlayerFile));
            Assert.Equal("UserData+Player_Data", record.ClassName);
            Assert.Equal(100, record.GetInt32("TotalCoins"));
            Assert.Equal(0, record.GetInt32("TotalGems"));
            Assert.Equal(1, record.GetEnum("Quality").Value);
            Assert.Equal(0, record.GetEnum("Control").Value);
            Assert.Equal(0.2f, record.GetSingle("Sensitivity"));
            Assert.Equal(1f, record.GetSingle("SoundVolume"));
            Assert.Equal(1, record.GetInt32("Horizontal"));
            // IndexOf gives -1 when the message is absent: with no file there was nothing to load,
            // only defaults to save.
            Assert.Equal(-1, Messages(log).IndexOf("Player Data Loaded"));
            Assert.Contains("Player Data Saved", Messages(log));

            UserData.Instance.PlayerData.TotalCoins = 345;
            UserData.unlockedEpisodes[1] = true;
            UserData.unlockedLevel[0] = 4;
            UserData.isRated = true;
            UserData.Instance.SavePlayerData();
        }

        using (var host = Boot(out var log))
        using (log)
        {
            var lines = Messages(log);
            // The order matters: a save ahead of the load would put defaults over the 345 coins on
            // disk.
            int loaded = lines.IndexOf("Player Data Loaded"), saved = lines.IndexOf("Player Data Saved");
            Assert.True(loaded >= 0 && saved > loaded, string.Join(" | ", lines));
            Assert.Equal(345, UserData.Instance.PlayerData.TotalCoins);
            Assert.Equal(345, UserData.totalCoins); // one balance under both names
            // The snapshot is read back at the start: the ground, the level reached and the rate answer last.
            Assert.Equal((true, 4, true), (UserData.unlockedEpisodes[1], UserData.unlockedLevel[0], UserData.isRated));
        }
    }

    public static TheoryData<string> DamagedFiles => new() { "random", "truncated", "other-class", "empty", "huge-array", "unknown-member", "wide", "wrong-member-type" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_player_file_is_logged_keeps_the_defaults_and_is_kept_aside(string kind)
    {
        Directory.CreateDirectory(dir);
        // The kinds range from bytes that are no record at all to well-formed records the game
        // must refuse for their class, an extra member or a member of another type; huge-array
        // takes the default branch.
        byte[] bytes = kind switch
        {
            "random" => RandomBytes(300, 7),
            "truncated" => Truncated(),
            "other-class" => NrbfWriter.ToBytes(new NrbfClass("UserData+Savedata", "X").Add("highScore", 3)),
            "empty" => Array.Empty<byte>(),
            "unknown-member" => NrbfWriter.ToBytes(new UserData.Player_Data().ToRecord().Add("Cheat", 1)),
            "wide" => Wide(20_000),
            "wrong-member-type" => NrbfWriter.ToBytes(WithMember("Vertical", 1L)),
            _ => HugeArray(),
        };
        File.WriteAllBytes(PlayerFile, bytes);

        using var host = Boot(out var log);
        using (log)
        {
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Player data not loaded", StringComparison.Ordinal));
            Assert.Equal(100, UserData.Instance.PlayerData.TotalCoins);
            // Steps the game on, so that a save made shortly after the boot would be caught by the
            // next line.
            host.Step(30);
            Assert.False(File.Exists(PlayerFile)); // moved aside, nothing written back until the next save
            Assert.Equal(bytes, File.ReadAllBytes(PlayerFile + ".damaged"));

            UserData.Instance.SavePlayerData();
            Assert.Equal(100, NrbfReader.Read(File.ReadAllBytes(PlayerFile)).GetInt32("TotalCoins"));
        }
    }

    [Fact]
    public void Statics_snapshot_round_trips_and_a_failed_write_is_logged_once_naming_the_file()
    {
        using var host = Boot(out var log);
        log.Dispose();
        UserData.totalCoins = 777;
        UserData.unlockedLevel[1] = 5;
        UserData.Instance.SaveData();
        var snapshot = NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "data.dat")));
        Assert.Equal("UserData+Savedata", snapshot.ClassName);
        Assert.Equal(777, snapshot.GetInt32("totalCoins"));
        Assert.Equal(new[] { 0, 5 }, snapshot.GetInt32Array("unlockedLevel"));
        Assert.Equal(new[] { true, false, false }, snapshot.GetBooleanArray("unlockedVehicles"));

        // Clears the values set above, so the 777 and 5 found after loading can only have come
        // from the file.
        UserData.ResetStatics();
        UserData.Instance.LoadData();
        Assert.Equal(777, UserData.totalCoins);
        Assert.Equal(5, UserData.unlockedLevel[1]);

        // A folder standing where the files go makes the saves fail: one line names the file, however often it is
        // saved, none reaches the caller, and the first save that works again says so once.
        File.Delete(PlayerFile);
        Directory.CreateDirectory(PlayerFile);
        File.Delete(Path.Combine(dir, "data.dat"));
        Directory.CreateDirectory(Path.Combine(dir, "data.dat"));
        using var failures = Log.Capture();
        UserData.Instance.SavePlayerData();
        UserData.Instance.SaveData();
        UserData.Instance.SaveData();
        // Counts only lines naming the player file, so an error about data.dat does not disturb
        // it.
        Assert.Single(failures.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(PlayerFile, StringComparison.Ordinal));
        Assert.DoesNotContain(failures.Lines, l => l.Message == "Player Data Saved");

        // This overload deletes only an empty folder, so it also fails the test if a save left
        // something inside.
        Directory.Delete(PlayerFile);
        Directory.Delete(Path.Combine(dir, "data.dat"));
        UserData.totalCoins = 778;
        // This one call writes both files: data.dat is not saved separately, yet has to hold 778
        // below.
        UserData.Instance.SavePlayerData();
        Assert.Single(failures.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("Saving works again", StringComparison.Ordinal));
        Assert.Equal(778, NrbfReader.Read(File.ReadAllBytes(PlayerFile)).GetInt32("TotalCoins"));
        Assert.Equal(778, NrbfReader.Read(File.ReadAllBytes(Path.Combine(dir, "data.dat"))).GetInt32("totalCoins"));
    }

    // Every member is read and checked before any static changes, so a snapshot damaged late in the file leaves
    // the statics as they were instead of half loaded.
    [Theory]
    [InlineData("last member of another type")]
    [InlineData("vehicle list too short")]
    public void A_damaged_snapshot_changes_no_static(string damage)
    {
        using var host = Boot(out var log);
        log.Dispose();
        var record = new NrbfClass("UserData+Savedata", "Timberline.Game")
            .Add("highScore", 42).Add("totalCoins", 9999).Add("isSound", false).Add("isAdsRemoved", true).Add("TotalPlayTime", 5f)
            .Add("unlockedEpisodes", new[] { true, true }).Add("unlockedLevel", new[] { 3, 3 })
            .Add("unlockedVehicles", damage == "vehicle list too short" ? new[] { true } : new[] { true, true, true })
            .Add("userControl", 2);
        if (damage == "last member of another type") record.Add("isRated", 1);
        else record.Add("isRated", true);
        File.WriteAllBytes(Path.Combine(dir, "data.dat"), NrbfWriter.ToBytes(record));
        // 321 is neither the starting 100 nor the file's 9999, so the check below tells an
        // untouched static from one reset or half loaded.
        UserData.totalCoins = 321;

        Assert.ThrowsAny<Exception>(() => UserData.Instance.LoadData());
        Assert.Equal((0, 321, true, false), (UserData.highScore, UserData.totalCoins, UserData.isSound, UserData.isAdsRemoved));
        Assert.Equal(new[] { 0, 0 }, UserData.unlockedLevel);
    }

    private static List<string> Messages(LogCapture log) => log.Lines.Select(l => l.Message).ToList();

    private static byte[] RandomBytes(int n, int seed)
    {
        var r = new RandomSource((ulong)seed);
        var b = new byte[n];
        for (int i = 0; i < n; i++) b[i] = (byte)r.NextUInt();
        return b;
    }

    private static byte[] Truncated()
    {
        var full = NrbfWriter.ToBytes(new UserData.Player_Data().ToRecord());
        // Multiplies before dividing, since 2 / 3 alone is 0 in integers. A 300-byte record would
        // be cut to its first 200 bytes, so it begins correctly and stops midway.
        return full[..(full.Length * 2 / 3)];
    }

    /// <summary>
    /// Adds x0, x1 and so on to a valid record, so the result is well formed and wrong only in its
    /// many unknown members.
    /// </summary>
    private static byte[] Wide(int extra)
    {
        var record = new UserData.Player_Data().ToRecord();
        for (int i = 0; i < extra; i++) record.Add("x" + i, i);
        return NrbfWriter.ToBytes(record);
    }

    /// <summary>The default record with one member replaced by <paramref name="value"/> (of any type the format carries).</summary>
    internal static NrbfClass WithMember(string name, object value)
    {
        var source = new UserData.Player_Data().ToRecord();
        // Copying member by member keeps the names and their order and puts the new value in the
        // old one's place. A name that matches no member gives the default record unchanged.
        var record = new NrbfClass(source.ClassName, source.LibraryName);
        foreach (var m in source.Members)
        {
            object? v = m.Name == name ? value : m.Value;
            // The value is held as object, so the switch finds its run-time type and calls the
            // matching Add: 1L for Vertical is stored as a long, not an int. Null or any other
            // type throws, a game enum included, so enums must come as NrbfEnum.
            switch (v)
            {
                case int i: record.Add(m.Name, i); break;
                case long l: record.Add(m.Name, l); break;
                case bool b: record.Add(m.Name, b); break;
                case float f: record.Add(m.Name, f); break;
                case double d: record.Add(m.Name, d); break;
                case NrbfEnum e: record.Add(m.Name, e); break;
                case string str: record.Add(m.Name, str); break;
                default: throw new ArgumentException($"cannot write {v}");
            }
        }
        return record;
    }

    private static byte[] HugeArray()
    {
        var full = NrbfWriter.ToBytes(new NrbfClass("UserData+Player_Data", "X").Add("TotalGems", new int[] { 1, 2, 3 }));
        // Overwrite the array record's length (the last 4-byte length before the three elements) with a huge value.
        int at = full.Length - 1 - 12 - 1 - 4;
        // The file now claims 2,147,483,647 elements but carries three; an int array allocated
        // from that length would take about 8 GB.
        BitConverter.GetBytes(int.MaxValue).CopyTo(full, at);
        return full;
    }
}
