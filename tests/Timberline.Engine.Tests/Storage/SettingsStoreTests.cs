/*
 * Tests key-value settings at two levels: SettingsDatabase as an instance, in memory or in a
 * folder, and the static SettingsStore, whose file has the same name in its folder. Tests of
 * lasting values close one session before opening the next on the same folder. SettingsStore keeps
 * its state between calls, so its tests close it in a finally block.
 */
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Engine.Tests.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Storage;

public class SettingsDatabaseTests
{
    [Fact]
    public void EachKeyHoldsOneKindAndOtherKindsReadAsTheDefault()
    {
        using var db = SettingsDatabase.InMemory();
        db.SetInt("coins", 250);
        // Kinds are not converted: with the whole number 250 stored, the float and string reads
        // each return the default they were given.
        Assert.Equal((250, -1f, "none"), (db.GetInt("coins", 0), db.GetFloat("coins", -1f), db.GetString("coins", "none")));

        db.SetFloat("coins", 2.5f); // another kind replaces the value
        Assert.Equal((-1, 2.5f), (db.GetInt("coins", -1), db.GetFloat("coins", 0f)));

        db.SetString("coins", "12");
        // The text "12" would parse as a number, yet GetInt still returns -1.
        Assert.Equal((-1, -1f, "12"), (db.GetInt("coins", -1), db.GetFloat("coins", -1f), db.GetString("coins", "")));

        Assert.Equal(7, db.GetInt("missing", 7));
        // Set and SetF write a value and read it straight back, so the extremes of both number
        // kinds must survive unchanged.
        Assert.Equal((int.MinValue, float.MaxValue), (Set(db, "min", int.MinValue), SetF(db, "max", float.MaxValue)));
    }

    [Fact]
    public void KeysAndValuesAreDataNotSql()
    {
        using var db = SettingsDatabase.InMemory();
        // The quote and bracket would end a literal if the text were pasted into a statement.
        // Reading the same text back, as key and as value, shows it is carried as data. The empty
        // string is a usable key as well.
        const string nasty = "x'); DROP TABLE settings; --";
        db.SetString(nasty, nasty);
        db.SetString("", "empty key");
        Assert.Equal(nasty, db.GetString(nasty));
        Assert.Equal("empty key", db.GetString(""));
        Assert.True(db.HasKey(nasty));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        using var db = SettingsDatabase.InMemory();
        db.SetInt("a", 1);
        db.SetFloat("b", 2f);
        db.SetString("c", "3");

        db.DeleteKey("a");
        // Deleting a key that does not exist must neither throw nor touch the other keys.
        db.DeleteKey("never there");
        Assert.Equal((false, true), (db.HasKey("a"), db.HasKey("b")));

        db.DeleteAll();
        Assert.False(db.HasKey("b") || db.HasKey("c"));
    }

    [Fact]
    public void ValuesSurviveReopeningAndTheFileIsInWalMode()
    {
        using var folder = new TempFolder();
        using (var db = SettingsDatabase.Open(folder.Path))
        {
            Assert.Equal("wal", db.JournalMode());
            db.SetInt("Level_1Lock", 0);
            db.SetFloat("volume", 0.3f);
            db.SetString("name", "Ünïcode");
        }

        using var reopened = SettingsDatabase.Open(folder.Path);
        Assert.Equal(folder[SettingsDatabase.FileName], reopened.FilePath);
        // The stored 0 is read with a default of 1, so a lost key would show up as 1 and not pass
        // for the saved value.
        Assert.Equal((0, 0.3f, "Ünïcode"), (reopened.GetInt("Level_1Lock", 1), reopened.GetFloat("volume"), reopened.GetString("name")));
        Assert.True(reopened.HasKey("Level_1Lock"));
    }

    [Fact]
    public void ADamagedFileIsMovedAsideAndAFreshStoreStarts()
    {
        using var folder = new TempFolder();
        var garbage = new byte[5000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(folder[SettingsDatabase.FileName], garbage);
        // The first name is already taken, so the damaged file must go to ".damaged-2" and leave
        // the earlier one as it was.
        File.WriteAllText(folder[SettingsDatabase.FileName + ".damaged-1"], "an earlier casualty");

        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        using (var db = SettingsDatabase.Open(folder.Path))
        {
            db.SetInt("works", 1);
            Assert.Equal(1, db.GetInt("works"));
        }

        Log.ConsoleEnabled = true;
        Assert.True(capture.Contains(LogLevel.Warn, "damaged"));
        Assert.Equal(garbage, File.ReadAllBytes(folder[SettingsDatabase.FileName + ".damaged-2"]));
        Assert.Equal("an earlier casualty", File.ReadAllText(folder[SettingsDatabase.FileName + ".damaged-1"]));
        // A second opening shows that the fresh store was really written to the folder and is not
        // itself taken for damaged.
        using var reopened = SettingsDatabase.Open(folder.Path);
        Assert.Equal(1, reopened.GetInt("works"));
    }

    [Fact]
    public void ATruncatedDatabaseIsAlsoTreatedAsDamaged()
    {
        using var folder = new TempFolder();
        using (var db = SettingsDatabase.Open(folder.Path))
        {
            // 500 values of 200 characters make at least 100,000 characters, so cutting the file
            // in half removes real content. Checkpoint first moves the rows from the write-ahead
            // log into the main file, the one that is cut.
            for (int i = 0; i < 500; i++) db.SetString($"key{i}", new string('x', 200));
            db.Checkpoint();
        }

        var path = folder[SettingsDatabase.FileName];
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        Log.ConsoleEnabled = false;
        // key1 was written before the cut, so its absence shows that a new, empty store was
        // started.
        using (var db = SettingsDatabase.Open(folder.Path)) Assert.False(db.HasKey("key1"));
        Log.ConsoleEnabled = true;
        Assert.True(File.Exists(path + ".damaged-1"));
    }

    private static int Set(SettingsDatabase db, string key, int value)
    {
        db.SetInt(key, value);
        return db.GetInt(key);
    }

    private static float SetF(SettingsDatabase db, string key, float value)
    {
        db.SetFloat(key, value);
        return db.GetFloat(key);
    }
}

[Collection(ProcessWideState.Name)]
public class SettingsStoreTests
{
    [Fact]
    public void TheStoreWorksInMemoryUntilOpenedAndThenInTheDataFolder()
    {
        // An earlier test may have left the static store open; closing it first guarantees the
        // in-memory state this test begins with.
        SettingsStore.Close();
        SettingsStore.SetInt("memory only", 5);
        Assert.Equal(5, SettingsStore.GetInt("memory only", 0));
        Assert.Null(SettingsStore.FilePath);

        using var folder = new TempFolder();
        SettingsStore.Open(folder.Path);
        try
        {
            // Values set before Open are not carried over into the opened file.
            Assert.False(SettingsStore.HasKey("memory only"));
            SettingsStore.SetFloat("Sensitivity", 0.2f);
            SettingsStore.SetString("Player", "me");
            SettingsStore.Save();
            Assert.Equal(folder[SettingsDatabase.FileName], SettingsStore.FilePath);
        }
        finally
        {
            SettingsStore.Close();
        }

        SettingsStore.Open(folder.Path);
        try
        {
            // Sensitivity holds a float, so reading it as a whole number gives the default 0, as
            // in SettingsDatabase.
            Assert.Equal((0.2f, "me", 0), (SettingsStore.GetFloat("Sensitivity", 0f), SettingsStore.GetString("Player", ""), SettingsStore.GetInt("Sensitivity", 0)));
            SettingsStore.DeleteKey("Player");
            Assert.False(SettingsStore.HasKey("Player"));
            SettingsStore.DeleteAll();
            Assert.False(SettingsStore.HasKey("Sensitivity"));
        }
        finally
        {
            SettingsStore.Close();
        }
    }

    [Fact]
    public void AFolderThatCannotHoldTheStoreIsLoggedAndTheStoreLivesInMemory()
    {
        using var folder = new TempFolder();
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created and Open has to fall back without throwing.
        File.WriteAllText(folder["blocker"], "");
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        SettingsStore.Open(Path.Combine(folder["blocker"], "data")); // a file where a folder should be
        try
        {
            SettingsStore.SetInt("still", 1);
            Assert.Equal(1, SettingsStore.GetInt("still"));
            Assert.True(capture.Contains(LogLevel.Error, "kept in memory"));
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
    }
}
