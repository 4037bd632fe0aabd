using System.Globalization;
using Microsoft.Data.Sqlite;
using Timberline.Engine.Diagnostics;

namespace Timberline.Engine.Storage;

/// <summary>
/// One SQLite file of stored settings: integers, floats and strings by key. The file is in WAL mode with full
/// synchronisation, so every write is committed to disk before the call returns. A key holds one kind of value
/// at a time: reading it as another kind gives the caller's default, and writing another kind replaces it.
/// <see cref="SettingsStore"/> is the facade the game uses; this class is the store behind it.
/// </summary>
/// <remarks>
/// Layout: one strict table <c>settings(key TEXT PRIMARY KEY, kind INTEGER, value ANY)</c>, kind 0 = integer
/// (stored as INTEGER), 1 = float (REAL), 2 = string (TEXT); a strict ANY column keeps each value exactly as given. Every statement is parameterised and prepared once.
/// Not thread-safe by itself; the facade locks around it.
/// </remarks>
public sealed class SettingsDatabase : IDisposable
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "settings.db";

    private const long KindInt = 0, KindFloat = 1, KindString = 2;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get, _set, _has, _delete, _deleteAll;

    private SettingsDatabase(SqliteConnection connection, string? filePath)
    {
        _connection = connection;
        FilePath = filePath;
        Execute("""
            CREATE TABLE IF NOT EXISTS settings (
                key   TEXT PRIMARY KEY NOT NULL,
                kind  INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
                value ANY NOT NULL
            ) STRICT, WITHOUT ROWID
            """);
        _get = Prepare("SELECT kind, value FROM settings WHERE key = $key", "$key");
        _has = Prepare("SELECT 1 FROM settings WHERE key = $key", "$key");
        _set = Prepare(
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM settings WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM settings");
    }

    /// <summary>Full path of the file, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Opens (or creates) <c>settings.db</c> in <paramref name="dataFolder"/>. A file that is not a sound SQLite
    /// database, or one whose settings table has another shape, is logged, moved aside to
    /// <c>settings.db.damaged-N</c> and replaced by an empty store.
    /// </summary>
    /// <exception cref="SqliteException">The folder cannot hold a database at all (for example it is read-only).</exception>
    public static SettingsDatabase Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Refuse(path);
            return OpenFile(path);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            var aside = MoveAside(path);
            Log.Warn($"The settings file {path} cannot be used ({e.Message}); it was moved to {aside} and the settings start empty.");
            return OpenFile(path);
        }
    }

    /// <summary>Largest settings file (with its write-ahead log) that is opened; a larger one is refused unread.</summary>
    public const long MaxFileBytes = 8L << 20;

    /// <summary>Most keys a settings file may hold; one with more is refused.</summary>
    public const int MaxRows = 10_000;

    /// <summary>Longest key, and longest string value, in characters; a longer one is refused.</summary>
    public const int MaxKeyLength = 256, MaxValueLength = 64 * 1024;

    /// <summary>
    /// What must not be opened at all: a link in place of the file or its journals (it would reach outside the data
    /// folder), a journal that is not a plain file (a folder named like it makes every open fail), a file far larger
    /// than settings can be. Each is damage, so the file is moved aside with one warning.
    /// </summary>
    private static void Refuse(string path)
    {
        foreach (var companion in new[] { path + "-wal", path + "-shm", path + "-journal" })
        {
            if (StoredFile.Taken(companion) && StoredFile.Inspect(companion).Kind != StoredFileKind.Regular)
                throw new SqliteException($"{Path.GetFileName(companion)} is not a plain file", 11);
        }

        var (kind, length) = StoredFile.Inspect(path);
        if (kind == StoredFileKind.Missing) return;
        if (kind != StoredFileKind.Regular) throw new SqliteException("it is not a plain file", 11);
        long wal = StoredFile.Inspect(path + "-wal").Length;
        if (length + wal > MaxFileBytes)
            throw new SqliteException(string.Create(CultureInfo.InvariantCulture, $"it holds {length + wal} bytes, more than settings can"), 11);
    }

    /// <summary>Opens a store that lives in memory only (used when no data folder was opened, e.g. in unit tests).</summary>
    public static SettingsDatabase InMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        return new SettingsDatabase(connection, null);
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => Find(key) is (KindInt, long v) ? unchecked((int)v) : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => Find(key) is (KindFloat, double v) ? (float)v : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another kind.</summary>
    public string GetString(string key, string defaultValue = "")
        => Find(key) is (KindString, string v) ? v : defaultValue;

    /// <summary>Stores an integer under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetInt(string key, int value) => Store(key, KindInt, (long)value);

    /// <summary>Stores a float under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetFloat(string key, float value) => Store(key, KindFloat, (double)value);

    /// <summary>Stores a string under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, KindString, value);
    }

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _has.Parameters[0].Value = key;
        return _has.ExecuteScalar() is not null;
    }

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _delete.Parameters[0].Value = key;
        _delete.ExecuteNonQuery();
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    /// <summary>Copies the write-ahead log into the main file (writes are already durable; this only tidies up).</summary>
    public void Checkpoint()
    {
        if (FilePath is not null) Execute("PRAGMA wal_checkpoint(TRUNCATE)");
    }

    /// <summary>The journal mode SQLite reports for this store ("wal" for a file).</summary>
    public string JournalMode()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>Closes the file; the store cannot be used afterwards.</summary>
    public void Dispose()
    {
        foreach (var command in new[] { _get, _set, _has, _delete, _deleteAll }) command.Dispose();
        _connection.Dispose();
    }

    private static SettingsDatabase OpenFile(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // a pooled handle would keep the file open after Close and block moving a damaged file aside
            // A file another program holds locked must not stall the game: a statement waits this many seconds at
            // most (the library's least), then fails as busy and the caller keeps the values in memory.
            DefaultTimeout = BusyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Defend(connection);
            using (var command = connection.CreateCommand())
            {
                // quick_check reads every page: a damaged file fails here, not later in the middle of the game. Its
                // cost is bounded by the size refused before opening.
                command.CommandText = "PRAGMA quick_check";
                var result = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (!string.Equals(result, "ok", StringComparison.Ordinal))
                    throw new SqliteException($"integrity check failed: {result}", 11);
                CheckShape(command);
                CheckSchema(command);
                command.CommandText = "PRAGMA journal_mode = WAL";
                command.ExecuteNonQuery();
                command.CommandText = "PRAGMA synchronous = FULL";
                command.ExecuteNonQuery();
            }

            var database = new SettingsDatabase(connection, path);
            database.Find("");
            return database;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// SQLite's defensive settings for a file that anyone could have written: no triggers or views run, nothing in the
    /// schema is trusted to call functions, the schema cannot be written through ordinary statements, and no string or
    /// value longer than a setting can be is made.
    /// </summary>
    private static void Defend(SqliteConnection connection)
    {
        var db = connection.Handle!;
        SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_DEFENSIVE, 1, out _);
        SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_ENABLE_TRIGGER, 0, out _);
        SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_ENABLE_VIEW, 0, out _);
        SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_TRUSTED_SCHEMA, 0, out _);
        SQLitePCL.raw.sqlite3_limit(db, SQLitePCL.raw.SQLITE_LIMIT_LENGTH, MaxValueLength * 4 + 1024);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA trusted_schema = OFF";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The file must hold the settings table and nothing else: a trigger, a view, an index or another table was put
    /// there by something other than the game (a trigger could run for ever on the next write), so it counts as damage.
    /// </summary>
    private static void CheckSchema(SqliteCommand command)
    {
        command.CommandText = "SELECT type, name FROM sqlite_schema LIMIT 8";
        var others = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                string type = reader.IsDBNull(0) ? "?" : reader.GetString(0), name = reader.IsDBNull(1) ? "?" : reader.GetString(1);
                if (type == "table" && name == "settings") continue;
                others.Add($"{type} {Shown(name)}");
            }
        }

        if (others.Count > 0) throw new SqliteException($"it holds more than the settings table ({string.Join(", ", others)})", 11);
        // Every value is measured once (bounded by the file size refused before): one longer than SQLite may hold
        // here fails as too big, which counts as damage, so reading the settings never meets it later.
        command.CommandText = "SELECT max(length(key)) + max(length(value)) FROM settings";
        try
        {
            command.ExecuteScalar();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1 /* no such table: a new file */)
        {
        }
        command.CommandText = string.Create(CultureInfo.InvariantCulture, $"SELECT count(*) FROM (SELECT 1 FROM settings LIMIT {MaxRows + 1})");
        try
        {
            if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > MaxRows)
                throw new SqliteException(string.Create(CultureInfo.InvariantCulture, $"it holds more than {MaxRows} settings"), 11);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1 /* no such table: a new file */)
        {
        }
    }

    private static string Shown(string name)
    {
        var cut = name.Length > 40 ? name[..40] + "..." : name;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }

    /// <summary>
    /// Applies <paramref name="changes"/> in one transaction: all of them are in the file when this returns, or, when
    /// it throws, none. A change with a null key removes every key; one with a null value removes its key.
    /// </summary>
    public void Apply(IReadOnlyList<(string? Key, long Kind, object? Value)> changes)
    {
        var transaction = _connection.BeginTransaction(deferred: false);
        try
        {
            _get.Transaction = _set.Transaction = _has.Transaction = _delete.Transaction = _deleteAll.Transaction = transaction;
            foreach (var c in changes)
            {
                if (c.Key is null) DeleteAll();
                else if (c.Value is null) DeleteKey(c.Key);
                else Set(c.Key, c.Kind, c.Value);
            }

            CrashPoints.Reach();
            transaction.Commit();
        }
        finally
        {
            _get.Transaction = _set.Transaction = _has.Transaction = _delete.Transaction = _deleteAll.Transaction = null;
            transaction.Dispose();
        }

        CrashPoints.Reach();
    }

    /// <summary>How long a statement waits for a file another program holds locked, in seconds.</summary>
    public const int BusyTimeoutSeconds = 1;

    /// <summary>Whether <paramref name="e"/> says another connection holds the file locked (busy or locked), which passes.</summary>
    public static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 5 /* SQLITE_BUSY */ or 6 /* SQLITE_LOCKED */;

    /// <summary>Every stored key with its kind (0 integer, 1 float, 2 string) and value, for a cache in memory.</summary>
    public List<(string Key, long Kind, object Value)> ReadAll()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        var all = new List<(string, long, object)>();
        int refused = 0;
        while (reader.Read() && all.Count < MaxRows)
        {
            var value = reader.GetValue(2);
            string key = reader.GetString(0);
            if (key.Length > MaxKeyLength || (value is string text && text.Length > MaxValueLength) || value is byte[]) refused++;
            else all.Add((key, reader.GetInt64(1), value));
        }

        if (refused > 0) Log.Warn(string.Create(CultureInfo.InvariantCulture, $"The settings file {FilePath} held {refused} settings too long to be the game's; they were left out."));
        return all;
    }

    /// <summary>Stores a value of a kind as <see cref="ReadAll"/> gives it (0 integer, 1 float, 2 string).</summary>
    public void Set(string key, long kind, object value) => Store(key, kind, kind switch
    {
        KindInt => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        KindFloat => Convert.ToDouble(value, CultureInfo.InvariantCulture),
        KindString => (object)Convert.ToString(value, CultureInfo.InvariantCulture)!,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    });

    /// <summary>
    /// A settings table made by something else (other columns, other types) cannot be used and would fail on every
    /// statement: it counts as damage, so the file is moved aside like a corrupt one. A file with no such table gets one.
    /// </summary>
    private static void CheckShape(SqliteCommand command)
    {
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('settings') ORDER BY cid";
        var columns = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                columns.Add(string.Create(CultureInfo.InvariantCulture, $"{reader.GetString(0)} {reader.GetString(1).ToUpperInvariant()} {reader.GetInt64(2)}"));
        }

        if (columns.Count == 0) return;
        if (!columns.SequenceEqual(["key TEXT 1", "kind INTEGER 0", "value ANY 0"], StringComparer.Ordinal))
            throw new SqliteException($"its settings table has another shape ({string.Join(", ", columns)})", 11);
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */ or 18 /* SQLITE_TOOBIG */;

    /// <summary>
    /// Moves the damaged file and its journals to the first free <c>settings.db.damaged-N</c> (whatever stands at a name,
    /// a folder or a link included, counts as taken), so a fresh file can start; nothing is deleted but the shared-memory
    /// index, which SQLite rebuilds.
    /// </summary>
    private static string MoveAside(string path)
    {
        var aside = StoredFile.FreeName(path, ".damaged");
        if (StoredFile.Taken(path) && !StoredFile.MoveAside(path, aside, out var error)) throw new IOException($"cannot move {path} aside: {error}");
        foreach (var journal in new[] { "-wal", "-journal", "-shm" })
        {
            if (StoredFile.Taken(path + journal)) StoredFile.MoveAside(path + journal, aside + journal, out _);
        }

        return aside;
    }

    private (long Kind, object Value)? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _get.Parameters[0].Value = key;
        using var reader = _get.ExecuteReader();
        if (!reader.Read()) return null;
        return (reader.GetInt64(0), reader.GetValue(1));
    }

    private void Store(string key, long kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _set.Parameters[0].Value = key;
        _set.Parameters[1].Value = kind;
        _set.Parameters[2].Value = value;
        _set.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }
}
