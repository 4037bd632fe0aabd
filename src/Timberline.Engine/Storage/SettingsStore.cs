using System.Globalization;
using Microsoft.Data.Sqlite;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Storage;

/// <summary>Why a save did not reach the disk: the file it was for and the reason, in the system's words.</summary>
/// <param name="File">The file's name in the data folder (<c>settings.db</c>, <c>PlayerData.dat</c>, ...).</param>
/// <param name="Reason">What went wrong.</param>
public readonly record struct SaveProblem(string File, string Reason);

/// <summary>
/// The game's key-value store of integers, floats and strings, kept in <c>settings.db</c> (SQLite, WAL mode) in
/// the data folder, and the one road by which the player's progress reaches the disk. A key holds one kind of value:
/// <see cref="GetInt"/> on a key that holds a float or a string gives the default, and setting another kind replaces
/// the value. Until a host calls <see cref="Open"/> (and after <see cref="Close"/>), the store lives in memory, so
/// code under test works without a data folder. A database failure is logged and never ends the game. Safe to call
/// from any thread.
/// </summary>
/// <remarks>
/// <para>
/// Changes: every write outside a change is its own transaction. Between <see cref="BeginChange"/> and the end of
/// the scope it returns, writes and staged files (<see cref="StageFile"/>) are gathered and then committed together:
/// the settings (a staged file's bytes among them, under its key) in one SQLite transaction, and only after that
/// commit the files, each replaced atomically. A crash at any moment therefore leaves the store before or after the
/// change; a file that is behind the store is written again from the store's copy at the next start.
/// </para>
/// <para>
/// Failures: a commit that fails (a full disk, a read-only or deleted folder) leaves the values in memory and the
/// files as they were; what was not written is tried again, first, at the next commit. Each failure is logged once
/// and reported through <see cref="SaveFailed"/>; the first commit that works again logs one line and raises
/// <see cref="SaveRecovered"/>. When another program holds the file locked, a write waits
/// <see cref="SettingsDatabase.BusyTimeoutSeconds"/> at most, one warning is logged, and a background retry writes
/// what waits once the lock goes (and <see cref="Close"/> tries a last time).
/// </para>
/// </remarks>
public static class SettingsStore
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (long Kind, object Value)> Cache = new(StringComparer.Ordinal);

    // Changes the file has not taken yet, in order (a null key deletes everything, a null value deletes the key).
    private static readonly List<(string? Key, long Kind, object? Value)> Pending = new();

    // Files to replace once the store has committed what they were staged with, in staging order (path → bytes).
    private static readonly List<(string Path, byte[] Bytes)> StagedFiles = new();

    // The change being gathered (between BeginChange and the end of its scope) and how deep scopes are nested.
    private static readonly List<(string? Key, long Kind, object? Value)> ChangeWrites = new();
    private static readonly List<(string Path, byte[] Bytes)> ChangeFiles = new();
    private static readonly List<Action> ChangeSaved = new();
    private static int _changeDepth;

    private static SettingsDatabase? _database;
    private static string? _folder; // the data folder the store belongs to; null while it lives in memory only
    private static bool _busy;
    private static bool _failing;
    private static Timer? _retry;
    private static bool _retrying;

    /// <summary>How often the values kept in memory are offered to a busy file again, in milliseconds.</summary>
    public const int RetryMilliseconds = 1000;

    /// <summary>Raised (on the saving thread) for each save that did not reach the disk.</summary>
    public static event Action<SaveProblem>? SaveFailed;

    /// <summary>Raised (on the saving thread) by the first save that reaches the disk after failures.</summary>
    public static event Action? SaveRecovered;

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

    /// <summary>True while the last save did not reach the disk (what it held waits in memory for the next one).</summary>
    public static bool Unsaved
    {
        get { lock (Gate) return _busy || _failing || Pending.Count > 0 || StagedFiles.Count > 0; }
    }

    /// <summary>
    /// Opens <c>settings.db</c> in <paramref name="dataFolder"/>, closing the store open before. A damaged or foreign
    /// file is moved aside to <c>settings.db.damaged-N</c> with one warning and replaced by an empty one; a file another
    /// program holds locked is read when it can be and written when the lock goes; if no file can be used at all, the
    /// error is logged, the store lives in memory, and each save tries the file again.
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
            Log.Error($"The settings cannot be stored in {dataFolder}; they are kept in memory and each save tries again", e);
        }

        lock (Gate)
        {
            _database = opened;
            _folder = Path.GetFullPath(dataFolder);
            if (stored != null)
            {
                foreach (var (key, kind, value) in stored) Cache[key] = (kind, value);
            }

            if (busy)
            {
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
            if (_changeDepth > 0) EndChangeLocked(force: true);
            if (_folder != null && (Pending.Count > 0 || StagedFiles.Count > 0))
            {
                bool wasBusy = _busy;
                _busy = false;
                if (!TryCommit(quiet: wasBusy))
                {
                    _busy = wasBusy;
                    Log.Error(wasBusy
                        ? "The settings file stayed locked by another program; the settings changed in this run were not saved."
                        : "The progress of this run that could not be saved was not saved at the end either.");
                }
            }

            if (_database != null)
            {
                if (!_busy) Guard(() => _database.Checkpoint());
                _database.Dispose();
            }

            _database = null;
            _folder = null;
            _busy = false;
            _failing = false;
            Pending.Clear();
            StagedFiles.Clear();
            ChangeWrites.Clear();
            ChangeFiles.Clear();
            ChangeSaved.Clear();
            _changeDepth = 0;
            Cache.Clear();
        }
    }

    /// <summary>Makes sure everything written is in the file: tries once more what waits, then tidies the write-ahead log.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (_changeDepth == 0 && !_busy && (Pending.Count > 0 || StagedFiles.Count > 0)) TryCommit(quiet: false);
            if (_database != null && !_busy) Guard(() => _database.Checkpoint());
        }
    }

    /// <summary>
    /// Starts a change: the writes and staged files until the returned scope ends are committed together, in one
    /// transaction, when it ends (scopes nest; the outermost commits).
    /// </summary>
    public static ChangeScope BeginChange()
    {
        lock (Gate) _changeDepth++;
        return new ChangeScope(true);
    }

    /// <summary>The end of a change begun with <see cref="BeginChange"/>.</summary>
    public readonly struct ChangeScope : IDisposable
    {
        private readonly bool active;

        internal ChangeScope(bool active) => this.active = active;

        /// <summary>Commits the change when this is the outermost scope.</summary>
        public void Dispose()
        {
            if (!active) return;
            lock (Gate) EndChangeLocked(force: false);
        }
    }

    private static void EndChangeLocked(bool force)
    {
        if (_changeDepth == 0) return;
        _changeDepth = force ? 0 : _changeDepth - 1;
        if (_changeDepth > 0) return;
        Pending.AddRange(ChangeWrites);
        foreach (var (path, bytes) in ChangeFiles) StageLocked(path, bytes);
        var saved = ChangeSaved.Count == 0 ? null : ChangeSaved.ToArray();
        ChangeWrites.Clear();
        ChangeFiles.Clear();
        ChangeSaved.Clear();
        if (CommitLocked() && saved != null)
            foreach (var action in saved) action();
    }

    /// <summary>
    /// Runs <paramref name="action"/> once the change under way (or, outside one, the next write) has reached the disk
    /// whole; it never runs for a change that did not (under the store's lock: keep it short, a log line).
    /// </summary>
    public static void WhenSaved(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate) ChangeSaved.Add(action);
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> as part of the change under way (or
    /// as a change of its own): the bytes are kept in the store under <paramref name="key"/> (as text), committed with
    /// the other writes, and the file is written only after that commit. With a null key the file is written after the
    /// commit without a copy in the store (a backup). Returns at once; see <see cref="SaveFailed"/> for failures.
    /// </summary>
    public static void StageFile(string path, byte[] bytes, string? key)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            bool own = _changeDepth == 0;
            if (own) _changeDepth++;
            if (key != null)
            {
                var text = Convert.ToBase64String(bytes);
                Cache[key] = (2, text);
                ChangeWrites.Add((key, 2, text));
            }

            ChangeFiles.Add((full, bytes));
            if (own) EndChangeLocked(force: false);
        }
    }

    /// <summary>The bytes of a file kept in the store under <paramref name="key"/> by <see cref="StageFile"/>, or null.</summary>
    public static byte[]? GetStagedFile(string key)
    {
        string text;
        lock (Gate)
        {
            if (Find(key) is not (2, string t)) return null;
            text = t;
        }

        var bytes = new byte[text.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(text, bytes, out int n) ? bytes[..n] : null;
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

    /// <summary>
    /// Stores a string under <paramref name="key"/>. A string longer than <see cref="SettingsDatabase.MaxValueLength"/>
    /// is refused with a logged warning and the key keeps what it held.
    /// </summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > SettingsDatabase.MaxValueLength)
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"Setting {key} not stored: {value.Length} characters is more than a setting holds."));
            return;
        }
        Store(key, 2, value);
    }

    /// <summary>Whether a value of any kind is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        lock (Gate) return Find(key) is not null;
    }

    /// <summary>Every stored key with its kind (0 integer, 1 float, 2 text) and value (a long, a double or a string), in key order.</summary>
    public static List<(string Key, long Kind, object Value)> Entries()
    {
        lock (Gate) return Cache.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value.Kind, kv.Value.Value)).ToList();
    }

    /// <summary>Stores a value read from <see cref="Entries"/> as it was (a replay starts from a recorded run's settings).</summary>
    public static void Put(string key, long kind, object value)
    {
        bool fits = (kind, value) switch { (0, long) => true, (1, double) => true, (2, string) => true, _ => false };
        if (!fits) throw new ArgumentException($"A setting of kind {kind} cannot hold a {value.GetType().Name}.", nameof(value));
        Store(key, kind, value);
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Cache.Remove(key);
            Write((key, 0, null));
        }
    }

    /// <summary>Removes every stored key.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            Cache.Clear();
            Write((null, 0, null));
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
        if (key.Length > SettingsDatabase.MaxKeyLength)
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"A setting with a key of {key.Length} characters was not stored: keys are {SettingsDatabase.MaxKeyLength} at most."));
            return;
        }

        lock (Gate)
        {
            Cache[key] = (kind, value);
            Write((key, kind, value));
        }
    }

    /// <summary>Adds a write to the change under way, or commits it as a change of its own. Called under the gate.</summary>
    private static void Write((string? Key, long Kind, object? Value) change)
    {
        if (_changeDepth > 0)
        {
            ChangeWrites.Add(change);
            return;
        }

        Pending.Add(change);
        CommitLocked();
    }

    private static void StageLocked(string path, byte[] bytes)
    {
        StagedFiles.RemoveAll(f => f.Path == path);
        StagedFiles.Add((path, bytes));
    }

    /// <summary>Commits what waits, unless the file is busy (the retry does it then); true when all of it is on disk. Under the gate.</summary>
    private static bool CommitLocked()
    {
        if (_folder == null)
        {
            // No data folder: the settings live in memory; files are written straight away.
            Pending.Clear();
            return WriteStagedFiles();
        }

        if (_busy)
        {
            SaveFailed?.Invoke(new SaveProblem(SettingsDatabase.FileName, "the settings file is locked by another program"));
            return false;
        }

        return TryCommit(quiet: false);
    }

    /// <summary>
    /// One attempt: every pending write in one transaction, then, only if it committed, the staged files. Returns true
    /// when nothing waits any more. Called under the gate.
    /// </summary>
    private static bool TryCommit(bool quiet)
    {
        if (Pending.Count > 0 || _database == null)
        {
            try
            {
                if (_database == null)
                {
                    var opened = SettingsDatabase.Open(_folder!);
                    try
                    {
                        MergeStored(opened.ReadAll());
                    }
                    catch
                    {
                        opened.Dispose();
                        throw;
                    }

                    _database = opened;
                }

                if (Pending.Count > 0) _database.Apply(Pending);
                Pending.Clear();
            }
            catch (SqliteException e) when (SettingsDatabase.IsBusy(e))
            {
                if (quiet) return false;
                _busy = true;
                Log.Warn($"The settings file {Path.Combine(_folder!, SettingsDatabase.FileName)} is locked by another program; the settings are kept in memory and written when it is free.");
                StartRetry();
                SaveFailed?.Invoke(new SaveProblem(SettingsDatabase.FileName, "the settings file is locked by another program"));
                return false;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                if (!quiet) Fail(Path.Combine(_folder!, SettingsDatabase.FileName), e.Message);
                return false;
            }
        }

        if (!WriteStagedFiles()) return false;
        if (_failing)
        {
            _failing = false;
            Log.Info("Saving works again: the progress kept in memory was saved.");
            SaveRecovered?.Invoke();
        }

        return true;
    }

    /// <summary>What the file held when it could first be opened late, under what this run has written since.</summary>
    private static void MergeStored(List<(string Key, long Kind, object Value)> stored)
    {
        if (Pending.Exists(p => p.Key is null)) return;
        var touched = new HashSet<string>(Pending.Select(p => p.Key!), StringComparer.Ordinal);
        foreach (var (key, kind, value) in stored)
        {
            if (!touched.Contains(key) && !Cache.ContainsKey(key)) Cache[key] = (kind, value);
        }
    }

    /// <summary>Writes the staged files in order; one that fails stays staged (and so do the ones after it). Under the gate.</summary>
    private static bool WriteStagedFiles()
    {
        while (StagedFiles.Count > 0)
        {
            var (path, bytes) = StagedFiles[0];
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_folder == null) StagedFiles.RemoveAt(0);
                Fail(path, e.Message);
                return false;
            }

            StagedFiles.RemoveAt(0);
        }

        return true;
    }

    /// <summary>
    /// A save that did not reach the disk: reported each time, logged once until saving works again (which is logged too).
    /// </summary>
    private static void Fail(string path, string reason)
    {
        if (!_failing) Log.Error($"Progress not saved to {path}: {reason}; it is kept in memory and saved at the next save.");
        _failing = true;
        SaveFailed?.Invoke(new SaveProblem(Path.GetFileName(path), reason));
    }

    private static void StartRetry() => _retry ??= new Timer(_ => Retry(), null, RetryMilliseconds, RetryMilliseconds);

    /// <summary>
    /// The background retry while another program holds the file. The file is written outside the gate (a busy file
    /// can hold a statement for the busy timeout, and the game's reads must not wait for it), which is safe because
    /// nothing else touches the database while the store is busy.
    /// </summary>
    private static void Retry()
    {
        SettingsDatabase? db;
        string? folder;
        List<(string? Key, long Kind, object? Value)> batch;
        lock (Gate)
        {
            if (!_busy || _retrying || _folder == null) return;
            _retrying = true;
            db = _database;
            folder = _folder;
            batch = new List<(string? Key, long Kind, object? Value)>(Pending);
        }

        SettingsDatabase? opened = null;
        List<(string Key, long Kind, object Value)>? stored = null;
        bool written = false;
        try
        {
            if (db == null)
            {
                opened = SettingsDatabase.Open(folder);
                stored = opened.ReadAll();
                db = opened;
            }

            if (batch.Count > 0) db.Apply(batch);
            written = true;
        }
        catch (SqliteException e) when (SettingsDatabase.IsBusy(e))
        {
            if (stored == null)
            {
                opened?.Dispose();
                opened = null;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"The settings kept in memory could not be written ({batch.Count} changes)"), e);
            if (stored == null)
            {
                opened?.Dispose();
                opened = null;
            }
        }

        lock (Gate)
        {
            _retrying = false;
            if (opened != null)
            {
                _database = opened;
                MergeStored(stored!);
            }

            if (!written) return;
            Pending.RemoveRange(0, Math.Min(batch.Count, Pending.Count));
            if (Pending.Count > 0) return;
            _busy = false;
            _retry?.Dispose();
            _retry = null;
            Log.Info("The settings file is free again; the settings kept in memory were written.");
            if (_changeDepth == 0) TryCommit(quiet: false);
        }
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
