using Microsoft.Data.Sqlite;

namespace Timberline.Engine.Storage;

using Timberline.Engine.Diagnostics;

/// <summary>
/// The game's key-value store of integers, floats and strings, kept in <c>settings.db</c> (SQLite, WAL mode) in
/// the data folder. Every write is committed at once. A key holds one kind of value: <see cref="GetInt"/> on a key
/// that holds a float or a string gives the default, and setting another kind replaces the value.
/// Until a host calls <see cref="Open"/> (and after <see cref="Close"/>), the store lives in memory, so code
/// under test works without a data folder. A database failure is logged and never ends the game: reads then
/// give the default and the write is lost. Safe to call from any thread.
/// </summary>
public static class SettingsStore
{
    private static readonly object Gate = new();
    private static SettingsDatabase? _database;

    /// <summary>Full path of the open settings file, or null while the store lives in memory.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return _database?.FilePath; }
    }

    /// <summary>
    /// Opens <c>settings.db</c> in <paramref name="dataFolder"/>, closing the store open before. A damaged file is
    /// logged, moved aside to <c>settings.db.damaged-N</c> and replaced by an empty one; if no file can be used at
    /// all, the error is logged and the store lives in memory.
    /// </summary>
    public static void Open(string dataFolder)
    {
        SettingsDatabase? opened = null;
        try
        {
            opened = SettingsDatabase.Open(dataFolder);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings cannot be stored in {dataFolder}; they are kept in memory for this run", e);
        }

        lock (Gate)
        {
            _database?.Dispose();
            _database = opened;
        }
    }

    /// <summary>Closes the settings file (tidying its write-ahead log); later calls use a fresh store in memory.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (_database is null) return;
            Guard(() => _database.Checkpoint());
            _database.Dispose();
            _database = null;
        }
    }

    /// <summary>Makes sure everything written is in the file. Writes are committed at once; this only tidies the write-ahead log.</summary>
    public static void Save()
    {
        lock (Gate) Guard(() => Db.Checkpoint());
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Guard(() => Db.GetInt(key, defaultValue), defaultValue);
    }

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    public static void SetInt(string key, int value)
    {
        lock (Gate) Guard(() => Db.SetInt(key, value));
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Guard(() => Db.GetFloat(key, defaultValue), defaultValue);
    }

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public static void SetFloat(string key, float value)
    {
        lock (Gate) Guard(() => Db.SetFloat(key, value));
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Guard(() => Db.GetString(key, defaultValue), defaultValue);
    }

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    public static void SetString(string key, string value)
    {
        lock (Gate) Guard(() => Db.SetString(key, value));
    }

    /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        lock (Gate) return Guard(() => Db.HasKey(key), false);
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public static void DeleteKey(string key)
    {
        lock (Gate) Guard(() => Db.DeleteKey(key));
    }

    /// <summary>Removes every stored key.</summary>
    public static void DeleteAll()
    {
        lock (Gate) Guard(() => Db.DeleteAll());
    }

    private static SettingsDatabase Db => _database ??= SettingsDatabase.InMemory();

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (SqliteException e)
        {
            Log.Error("Settings store", e);
        }
    }

    private static T Guard<T>(Func<T> action, T fallback)
    {
        try
        {
            return action();
        }
        catch (SqliteException e)
        {
            Log.Error("Settings store", e);
            return fallback;
        }
    }
}
