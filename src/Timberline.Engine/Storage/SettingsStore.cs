using System.Globalization;
using Microsoft.Data.Sqlite;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Storage;

/// <summary>
/// The game's key-value store of integers, floats and strings, kept in <c>settings.db</c> (SQLite, WAL mode) in
/// the data folder. Every write is committed at once. A key holds one kind of value: <see cref="GetInt"/> on a key
/// that holds a float or a string gives the default, and setting another kind replaces the value.
/// Until a host calls <see cref="Open"/> (and after <see cref="Close"/>), the store lives in memory, so code
/// under test works without a data folder. A database failure is logged and never ends the game. Safe to call from
/// any thread.
/// </summary>
/// <remarks>
/// The values are also kept in memory, so reading never touches the file. When another program holds the file
/// locked, a write waits <see cref="SettingsDatabase.BusyTimeoutSeconds"/> at most, one warning is logged, and from
/// then on the values live in memory only while a background retry writes them once the lock goes (and
/// <see cref="Close"/> tries a last time).
/// </remarks>
public static class SettingsStore
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (long Kind, object Value)> Cache = new(StringComparer.Ordinal);

    // Writes the file has not taken yet, in order (a null value deletes the key); only while the file is busy.
    private static readonly List<(string? Key, long Kind, object? Value)> Pending = new();
    private static SettingsDatabase? _database;
    private static string? _busyFolder; // set while the file could not even be opened because it was busy
    private static bool _busy;
    private static Timer? _retry;
    private static bool _retrying;

    /// <summary>How often the values kept in memory are offered to a busy file again, in milliseconds.</summary>
    public const int RetryMilliseconds = 1000;

    /// <summary>Full path of the open settings file, or null while the store lives in memory.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return _database?.FilePath; }
    }

    /// <summary>True while another program holds the file locked and the latest values live in memory only.</summary>
    public static bool WaitingForFile
    {
        get { lock (Gate) return _busy; }
    }

    /// <summary>
    /// Opens <c>settings.db</c> in <paramref name="dataFolder"/>, closing the store open before. A damaged file is
    /// logged, moved aside to <c>settings.db.damaged-N</c> and replaced by an empty one; a file another program holds
    /// locked is read when it can be and written when the lock goes; if no file can be used at all, the error is
    /// logged and the store lives in memory.
    /// </summary>
    public static void Open(string dataFolder)
    {
        Close();
        SettingsDatabase? opened = null;
        List<(string Key, long Kind, object Value)>? stored = null;
        bool busy = false;
        try
        {
            opened = SettingsDatabase.Open(dataFolder);
            stored = opened.ReadAll();
        }
        catch (SqliteException e) when (SettingsDatabase.IsBusy(e))
        {
            busy = true;
            opened?.Dispose();
            opened = null;
            Log.Warn($"The settings file in {dataFolder} is locked by another program; the settings are kept in memory and written when it is free.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            opened?.Dispose();
            opened = null;
            Log.Error($"The settings cannot be stored in {dataFolder}; they are kept in memory for this run", e);
        }

        lock (Gate)
        {
            _database = opened;
            if (stored != null)
            {
                foreach (var (key, kind, value) in stored) Cache[key] = (kind, value);
            }

            if (busy)
            {
                _busyFolder = dataFolder;
                _busy = true;
                StartRetry();
            }
        }
    }

    /// <summary>Closes the settings file (writing what waits in memory, tidying its write-ahead log); later calls use a fresh store in memory.</summary>
    public static void Close()
    {
        Timer? retry;
        lock (Gate)
        {
            retry = _retry;
            _retry = null;
        }

        if (retry != null)
        {
            using var done = new ManualResetEvent(false);
            if (retry.Dispose(done)) done.WaitOne();
        }

        lock (Gate)
        {
            if (_busy && !TryFlush() && Pending.Count > 0)
                Log.Error("The settings file stayed locked by another program; the settings changed in this run were not saved.");
            if (_database != null)
            {
                if (!_busy) Guard(() => _database.Checkpoint());
                _database.Dispose();
            }

            _database = null;
            _busyFolder = null;
            _busy = false;
            Pending.Clear();
            Cache.Clear();
        }
    }

    /// <summary>Makes sure everything written is in the file. Writes are committed at once; this only tidies the write-ahead log.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (_database != null && !_busy) Guard(() => _database.Checkpoint());
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Find(key) is (0, long v) ? unchecked((int)v) : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    public static void SetInt(string key, int value) => Store(key, 0, (long)value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Find(key) is (1, double v) ? (float)v : defaultValue;
    }

    /// <summary>
    /// Stores a float under <paramref name="key"/>. A value that is not a number cannot be stored (the database has no
    /// such value): it is refused with a logged warning and the key keeps what it held.
    /// </summary>
    public static void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
        {
            Log.Warn($"Setting {key} not stored: the value is not a number.");
            return;
        }
        Store(key, 1, (double)value);
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Find(key) is (2, string v) ? v : defaultValue;
    }

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, 2, value);
    }

    /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        lock (Gate) return Find(key) is not null;
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Cache.Remove(key);
            Write(key, 0, null, db => db.DeleteKey(key));
        }
    }

    /// <summary>Removes every stored key.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            Cache.Clear();
            Write(null, 0, null, db => db.DeleteAll());
        }
    }

    private static (long Kind, object Value)? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Cache.TryGetValue(key, out var entry) ? entry : null;
    }

    private static void Store(string key, long kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Cache[key] = (kind, value);
            Write(key, kind, value, db => db.Set(key, kind, value));
        }
    }

    /// <summary>Writes through to the file, or, while it is busy, keeps the write for the retry. Called under the gate.</summary>
    private static void Write(string? key, long kind, object? value, Action<SettingsDatabase> write)
    {
        if (_busy)
        {
            Pending.Add((key, kind, value));
            return;
        }

        if (_database == null) return;
        try
        {
            write(_database);
        }
        catch (SqliteException e) when (SettingsDatabase.IsBusy(e))
        {
            _busy = true;
            Pending.Add((key, kind, value));
            Log.Warn($"The settings file {_database.FilePath} is locked by another program; the settings are kept in memory and written when it is free.");
            StartRetry();
        }
        catch (SqliteException e)
        {
            Log.Error("Settings store", e);
        }
    }

    private static void StartRetry() => _retry ??= new Timer(_ => Retry(), null, RetryMilliseconds, RetryMilliseconds);

    /// <summary>
    /// The background retry. The file is written outside the gate (a busy file can hold a statement for the busy
    /// timeout), which is safe because nothing else touches the database while the store is busy.
    /// </summary>
    private static void Retry()
    {
        SettingsDatabase? db;
        string? folder;
        List<(string? Key, long Kind, object? Value)> batch;
        lock (Gate)
        {
            if (!_busy || _retrying) return;
            _retrying = true;
            db = _database;
            folder = _busyFolder;
            batch = new List<(string? Key, long Kind, object? Value)>(Pending);
        }

        var result = Flush(db, folder, batch);
        lock (Gate)
        {
            _retrying = false;
            if (Settle(result, batch.Count))
            {
                Log.Info("The settings file is free again; the settings kept in memory were written.");
                _retry?.Dispose();
                _retry = null;
            }
        }
    }

    /// <summary>One attempt at the file while the gate is held (closing).</summary>
    private static bool TryFlush()
    {
        var batch = new List<(string? Key, long Kind, object? Value)>(Pending);
        return Settle(Flush(_database, _busyFolder, batch), batch.Count);
    }

    private readonly record struct FlushResult(bool Written, SettingsDatabase? Opened, List<(string Key, long Kind, object Value)>? Stored);

    /// <summary>Opens the file if it was busy at start, then writes <paramref name="batch"/> in order.</summary>
    private static FlushResult Flush(SettingsDatabase? db, string? folder, List<(string? Key, long Kind, object? Value)> batch)
    {
        SettingsDatabase? opened = null;
        List<(string Key, long Kind, object Value)>? stored = null;
        try
        {
            if (db == null && folder != null)
            {
                opened = SettingsDatabase.Open(folder);
                stored = opened.ReadAll();
                db = opened;
            }

            if (db == null) return new FlushResult(true, null, null);
            foreach (var (key, kind, value) in batch)
            {
                if (key is null) db.DeleteAll();
                else if (value is null) db.DeleteKey(key);
                else db.Set(key, kind, value);
            }

            return new FlushResult(true, opened, stored);
        }
        catch (SqliteException e) when (SettingsDatabase.IsBusy(e))
        {
            if (stored != null) return new FlushResult(false, opened, stored);
            opened?.Dispose();
            return new FlushResult(false, null, null);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The settings kept in memory could not be written ({batch.Count} changes)"), e);
            GameTrace.Event("save_failed").Add("file", Path.GetFileName(FilePath) ?? "settings.db").Add("reason", e.Message).End();
            if (stored == null) opened?.Dispose();
            return new FlushResult(true, stored == null ? null : opened, stored);
        }
    }

    /// <summary>Takes the outcome of a flush in under the gate; true when nothing waits any more.</summary>
    private static bool Settle(FlushResult result, int written)
    {
        if (result.Opened != null)
        {
            _database = result.Opened;
            _busyFolder = null;
            // What the file held, under what this run has written since it could not be opened.
            if (!Pending.Exists(p => p.Key is null))
            {
                var touched = new HashSet<string>(Pending.Select(p => p.Key!), StringComparer.Ordinal);
                foreach (var (key, kind, value) in result.Stored!)
                {
                    if (!touched.Contains(key)) Cache[key] = (kind, value);
                }
            }
        }

        if (!result.Written) return false;
        Pending.RemoveRange(0, Math.Min(written, Pending.Count));
        if (Pending.Count > 0) return false;
        _busy = false;
        return true;
    }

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
}
