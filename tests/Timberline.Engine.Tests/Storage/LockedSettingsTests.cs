/*
 * Checks how SettingsStore copes with a settings file it cannot use at once. Locker plays a second
 * program: it commits one row, then holds a write transaction open while the store is opened and
 * written to. The store is expected to work from memory, retry, and merge its values into the file
 * once the lock goes, or log the loss if it is closed first. ReadBack looks at the file through a
 * separate connection, so the assertions see what was committed and not what the store remembers.
 * The last test covers a readable file whose table has the wrong columns.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Engine.Tests.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Storage;

/// <summary>A settings file that another program holds locked, or that another program made in another shape.</summary>
[Collection(ProcessWideState.Name)]
public sealed class LockedSettingsTests
{
    /// <summary>Another connection holding an exclusive transaction on the file, as a second program would.</summary>
    private sealed class Locker : IDisposable
    {
        private readonly SqliteConnection connection;
        private readonly SqliteTransaction transaction;

        public Locker(string path, string journalMode)
        {
            // Pooling is off so that Dispose closes the file and gives up its locks instead of
            // parking an open connection.
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            Execute($"PRAGMA journal_mode = {journalMode}");
            Execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY NOT NULL) STRICT, WITHOUT ROWID");
            // Committed on its own before the transaction starts, so 41 survives the rollback and
            // can be looked for later.
            Execute("INSERT OR REPLACE INTO settings VALUES ('stored', 0, 41)");
            // A serializable transaction takes SQLite's write lock at its start, and it is held
            // until Dispose rolls back.
            transaction = connection.BeginTransaction(System.Data.IsolationLevel.Serializable);
            Execute("INSERT OR REPLACE INTO settings VALUES ('other', 0, 1)");
        }

        private void Execute(string sql)
        {
            using var c = connection.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }

        public void Dispose()
        {
            // Rolling back discards the 'other' row and releases the lock, leaving 'stored' as the
            // one row Locker contributed.
            transaction.Rollback();
            connection.Dispose();
        }
    }

    private static int ReadBack(string path, string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM settings WHERE key = $k";
        q.Parameters.AddWithValue("$k", key);
        // ExecuteScalar gives null when no row matches. The -1 then stands for a missing key, a
        // value none of these tests store.
        return Convert.ToInt32(q.ExecuteScalar() ?? -1);
    }

    [Theory]
    [InlineData("wal")]
    [InlineData("delete")]
    public void ALockedFileKeepsTheSettingsInMemoryWithOneWarningAndWritesThemWhenTheLockGoes(string journalMode)
    {
        using var folder = new TempFolder();
        var path = folder[SettingsDatabase.FileName];
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            // Not a using declaration, because the lock has to be released halfway through the
            // test.
            var locker = new Locker(path, journalMode);
            var clock = Stopwatch.StartNew();
            SettingsStore.Open(folder.Path);
            SettingsStore.SetInt("Level_2Lock", 0);
            SettingsStore.SetFloat("volume", 0.5f);
            SettingsStore.SetInt("Level_3Lock", 1);
            clock.Stop();

            // The busy timeout is paid once at most, not once per write, and nothing is lost meanwhile.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(SettingsDatabase.BusyTimeoutSeconds * 2 + 1), clock.Elapsed.ToString());
            Assert.True(SettingsStore.WaitingForFile);
            // The default of 9 differs from the stored 0 and 1, so a lost value cannot pass for a
            // kept one. Level_2Lock is really 0, which must not be mistaken for absent.
            Assert.Equal((0, 0.5f, 1), (SettingsStore.GetInt("Level_2Lock", 9), SettingsStore.GetFloat("volume"), SettingsStore.GetInt("Level_3Lock", 9)));
            Assert.Single(capture.Lines, l => l.Level == LogLevel.Warn && l.Message.Contains("locked", StringComparison.Ordinal));

            locker.Dispose();
            // The store has to notice the released lock by itself, as the test makes no further
            // write. The wait polls every 50 ms and gives up after 10 seconds, so a store that
            // never retries fails instead of hanging.
            var deadline = Stopwatch.StartNew();
            while (SettingsStore.WaitingForFile && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            Assert.False(SettingsStore.WaitingForFile);
            // The values set during the lock were added to the file beside the row already there,
            // not written over it as a new file.
            Assert.Equal((0, 1, 41), (ReadBack(path, "Level_2Lock"), ReadBack(path, "Level_3Lock"), ReadBack(path, "stored")));
            Assert.Equal(41, SettingsStore.GetInt("stored")); // what the file held before, once it could be read
            Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void ALockThatOutlastsTheRunIsTriedOnceMoreAtCloseAndTheLossIsLogged()
    {
        using var folder = new TempFolder();
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        using (new Locker(folder[SettingsDatabase.FileName], "wal"))
        {
            SettingsStore.Open(folder.Path);
            SettingsStore.SetInt("a", 1);
            // Closed inside the using block, while the lock is still held, so the last attempt has
            // to fail.
            SettingsStore.Close();
        }

        Log.ConsoleEnabled = true;
        Assert.True(capture.Contains(LogLevel.Error, "were not saved"));
        // Read after the lock is gone, so -1 means the value never reached the file, not that the
        // file could not be read.
        Assert.Equal(-1, ReadBack(folder[SettingsDatabase.FileName], "a"));
    }

    /// <summary>
    /// The first table lacks the key and kind columns, the second declares kind as TEXT, and the
    /// third declares key as INTEGER.
    /// </summary>
    public static TheoryData<string> OtherShapes => new()
    {
        "CREATE TABLE settings (name TEXT, value TEXT)",
        "CREATE TABLE settings (key TEXT PRIMARY KEY, kind TEXT, value ANY)",
        "CREATE TABLE settings (key INTEGER PRIMARY KEY, kind INTEGER, value ANY)",
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void AFileWhoseSettingsTableHasAnotherShapeIsMovedAsideLikeADamagedOne(string create)
    {
        using var folder = new TempFolder();
        var path = folder[SettingsDatabase.FileName];
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = create;
            q.ExecuteNonQuery();
        }

        // Taken before the store touches the file, to prove below that the moved copy is unchanged
        // byte for byte.
        var original = File.ReadAllBytes(path);
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        SettingsStore.Open(folder.Path);
        try
        {
            Assert.Equal(path, SettingsStore.FilePath); // a file again, not memory for good
            SettingsStore.SetInt("works", 3);
            // The store is still open here, so a second connection finding 3 shows that SetInt
            // commits without waiting for Close.
            Assert.Equal(3, ReadBack(path, "works"));
            Assert.True(capture.Contains(LogLevel.Warn, "another shape"));
            Assert.Equal(original, File.ReadAllBytes(path + ".damaged-1"));
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }
}
