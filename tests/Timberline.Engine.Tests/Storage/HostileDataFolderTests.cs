/*
 * Puts links, folders, foreign schemas and oversized data where the game keeps its files, then
 * checks that saving still works and that nothing outside the folder changes. The first two tests
 * drive AtomicFile directly; the others prepare a settings file or folder, open the static
 * SettingsStore on it and inspect the store, the captured log and the disk. A rejected settings
 * file is expected under a ".damaged-N" name with a fresh one in its place. Since store and log
 * switch are shared by the process, a finally closes the store and turns the console back on
 * before the temporary folder is disposed.
 */
using Microsoft.Data.Sqlite;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Engine.Tests.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Storage;

/// <summary>Things planted in the data folder by something other than the game: they never take the game's files out of it.</summary>
[Collection(ProcessWideState.Name)]
public sealed class HostileDataFolderTests
{
    [Fact]
    public void ALinkPlantedAtTheTemporaryNameLeavesItsTargetUntouched()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var target = outside["precious.txt"];
        File.WriteAllText(target, "keep me");
        var path = folder["PlayerData.dat"];
        // The temporary name holds the process id and a running number, so reading the next number
        // lets the test occupy the names the coming save would use. With next = 5, the links take
        // 5, 6 and 7.
        long next = AtomicFile.NextNumber;
        var planted = Enumerable.Range(0, 3).Select(i => folder[$".PlayerData.dat.{Environment.ProcessId}.{next + i}.tmp"]).ToList();
        foreach (var link in planted) File.CreateSymbolicLink(link, target);

        AtomicFile.WriteAllBytes(path, [4, 5, 6]);

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(path));
        // A null LinkTarget shows that the save is a regular file, not a planted link renamed into
        // place.
        Assert.Null(new FileInfo(path).LinkTarget);
        // The links are still there, so the save neither wrote through them nor removed them to
        // free the name.
        Assert.All(planted, link => Assert.NotNull(new FileInfo(link).LinkTarget));
    }

    [Fact]
    public void ALinkInPlaceOfASaveIsReplacedNotFollowedAndIsNotReadAsASave()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        var target = outside["elsewhere.dat"];
        File.WriteAllBytes(target, [1]);
        var path = folder["data.dat"];
        File.CreateSymbolicLink(path, target);

        // Inspect has to judge the link itself; following it would find an ordinary one-byte file.
        Assert.Equal(StoredFileKind.Special, StoredFile.Inspect(path).Kind);
        AtomicFile.WriteAllBytes(path, [2, 2]);
        Assert.Equal([1], File.ReadAllBytes(target));
        Assert.Equal([2, 2], File.ReadAllBytes(path));
    }

    /// <summary>
    /// Each row is a label for the failure message and the SQL appended after a well-formed
    /// settings table, so the extra schema object is the sole reason to reject the file.
    /// </summary>
    public static TheoryData<string, string> ForeignSchemas => new()
    {
        // A trigger that would run for ever on the next write.
        { "trigger", "CREATE TABLE log(x); CREATE TRIGGER tr BEFORE INSERT ON settings BEGIN INSERT INTO log SELECT count(*) FROM (WITH RECURSIVE c(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM c) SELECT i FROM c); END;" },
        { "view", "CREATE VIEW v AS SELECT * FROM settings;" },
        { "index", "CREATE INDEX ix ON settings(value);" },
    };

    [Theory]
    [MemberData(nameof(ForeignSchemas))]
    public void ASettingsFileHoldingMoreThanTheSettingsTableIsMovedAsideWithOneWarningAndNeverRun(string what, string sql)
    {
        using var folder = new TempFolder();
        var path = folder[SettingsDatabase.FileName];
        // Without pooling, disposing the connection really closes the file, which leaves it free
        // to be moved when the store opens it.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY NOT NULL) STRICT, WITHOUT ROWID; " + sql;
            q.ExecuteNonQuery();
        }

        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            SettingsStore.Open(folder.Path);
            SettingsStore.SetInt("after", 1); // a write that the trigger would have turned into an endless one
            Assert.Equal(1, SettingsStore.GetInt("after"));
            Assert.Single(capture.Lines, l => l.Level == LogLevel.Warn && l.Message.Contains("more than the settings table", StringComparison.Ordinal));
            Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
            // The file is kept under a new name rather than deleted, so its content can still be
            // recovered.
            Assert.True(File.Exists(path + ".damaged-1"), what);
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void AnOverSizeFileIsRefusedUnreadAndTooLongValuesAreLeftOut()
    {
        using var folder = new TempFolder();
        var path = folder[SettingsDatabase.FileName];
        // One byte past the limit, the smallest size that must be refused.
        using (var f = new FileStream(path, FileMode.Create)) f.SetLength(SettingsDatabase.MaxFileBytes + 1); // sparse: costs nothing to make
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            SettingsStore.Open(folder.Path);
            // FilePath naming the usual path shows the store is backed by a new file and has not
            // fallen back to memory.
            Assert.Equal(path, SettingsStore.FilePath);
            Assert.True(File.Exists(path + ".damaged-1"));
            // One character past the limit. The value is dropped from the running settings too, as
            // HasKey shows, not just left out of the file.
            SettingsStore.SetString("long", new string('x', SettingsDatabase.MaxValueLength + 1));
            Assert.False(SettingsStore.HasKey("long"));
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void AValueLongerThanASettingCanBeIsRefusedWithTheFileMovedAside()
    {
        using var folder = new TempFolder();
        var path = folder[SettingsDatabase.FileName];
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            // The table has the expected shape and SQLite's printf builds a value of a million
            // characters, so the value's length is what gets the file refused, not its schema.
            q.CommandText = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY NOT NULL) STRICT, WITHOUT ROWID; " +
                "INSERT INTO settings VALUES ('big', 2, printf('%.*c', 1000000, 'x'))";
            q.ExecuteNonQuery();
        }

        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            SettingsStore.Open(folder.Path);
            Assert.Equal(path, SettingsStore.FilePath);
            Assert.False(SettingsStore.HasKey("big"));
            Assert.True(File.Exists(path + ".damaged-1"));
            Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void AFolderAtTheDamagedNameOrTheJournalsNameDoesNotKeepTheSettingsInMemory()
    {
        using var folder = new TempFolder();
        var path = folder[SettingsDatabase.FileName];
        File.WriteAllBytes(path, new byte[4096]); // not a database
        // The first name for the moved file is taken by a folder, so the move has to go on to the
        // next number, ".damaged-2".
        Directory.CreateDirectory(path + ".damaged-1");
        // SQLite keeps its write-ahead log at the database path plus "-wal", and a folder there
        // cannot be opened as a log.
        Directory.CreateDirectory(path + "-wal");
        Log.ConsoleEnabled = false;
        try
        {
            SettingsStore.Open(folder.Path);
            Assert.Equal(path, SettingsStore.FilePath);
            SettingsStore.SetInt("works", 2);
            Assert.True(File.Exists(path + ".damaged-2"));
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void AChangeIsCommittedWholeAndAFailedOneIsKeptForTheNextSave()
    {
        using var folder = new TempFolder();
        Log.ConsoleEnabled = false;
        var problems = new List<SaveProblem>();
        void OnFailed(SaveProblem p) => problems.Add(p);
        // The event is static, so the handler is removed again in the finally; otherwise it would
        // stay attached during later tests.
        SettingsStore.SaveFailed += OnFailed;
        try
        {
            SettingsStore.Open(folder.Path);
            var file = folder["record.dat"];
            Directory.CreateDirectory(file); // the file cannot be written
            // The three steps form one change that is saved when this block is disposed. The
            // staged file sits between the two settings, so the failure strikes a change with
            // settings on both sides of it.
            using (SettingsStore.BeginChange())
            {
                SettingsStore.SetInt("paid", 1);
                SettingsStore.StageFile(file, [7], "save:record.dat");
                SettingsStore.SetInt("owned", 1);
            }

            // One report for the whole change, not one per step.
            Assert.Single(problems);
            Assert.True(SettingsStore.Unsaved);
            // Removing the folder clears the obstacle, but nothing is written until another save
            // is triggered.
            Directory.Delete(file);
            SettingsStore.SetInt("next", 1); // the next save writes what waited
            Assert.False(SettingsStore.Unsaved);
            Assert.Equal([7], File.ReadAllBytes(file));
            // The staged bytes stay readable under their key after the file itself has been
            // written.
            Assert.Equal([7], SettingsStore.GetStagedFile("save:record.dat"));
        }
        finally
        {
            SettingsStore.SaveFailed -= OnFailed;
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }
}
