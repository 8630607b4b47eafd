using System.Globalization;
using Coaster.Runtime.Services;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Storage;

/// <summary>
/// Stored settings in one SQLite file. Every write is its own committed transaction (WAL,
/// synchronous=FULL), and a grouped action is one transaction for all its writes, so a value survives
/// a crash or a kill once the setter returns. All values are
/// read into memory when the store opens, so reads never touch the disk.
/// A damaged file never stops the game: it is kept aside under a new name and a fresh store starts.
/// </summary>
public sealed class SqliteStoredSettings : IStoredSettings, IDisposable
{
    public const string DefaultFileName = "stored-settings.db";
    internal const int SchemaVersion = 1;

    private const string CreateSchemaSql = """
        CREATE TABLE stored_settings (
            key TEXT NOT NULL PRIMARY KEY,
            int_value INTEGER CHECK (int_value BETWEEN -2147483648 AND 2147483647),
            str_value TEXT,
            CHECK ((int_value IS NULL) <> (str_value IS NULL))
        ) STRICT, WITHOUT ROWID;
        PRAGMA user_version = 1;
        """;

    private readonly record struct Entry(bool IsInt, int Int, string? Str);

    private enum OpKind { Int, Str, DeleteAll }

    /// <summary>One write waiting for, or inside, a transaction.</summary>
    private readonly record struct Op(OpKind Kind, string Key, int Int, string? Str);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsertInt;
    private SqliteCommand? _upsertString;
    private SqliteCommand? _deleteAll;
    private bool _disposed;

    // The writes of the grouped action being run, and the values its keys had before it began.
    private List<Op>? _group;
    private Dictionary<string, Entry?>? _groupBefore;
    private bool _groupBeforeAll;

    /// <summary>The database file, or null when the store could not be opened and lives in memory for this run.</summary>
    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved to during opening, if that happened.</summary>
    public string? DamagedFileKeptAs { get; }

    public bool IsMemoryOnly => _connection == null;

    private SqliteStoredSettings(ILog log, string? filePath, SqliteConnection? connection, string? damagedKeptAs)
    {
        _log = log;
        FilePath = filePath;
        DamagedFileKeptAs = damagedKeptAs;
        _connection = connection;
        if (connection != null)
        {
            LoadAll(connection, _cache);
            PrepareCommands(connection);
        }
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDir"/>. Never throws for a bad file or an
    /// unwritable folder: the first is kept aside and replaced, the second falls back to memory.
    /// </summary>
    public static SqliteStoredSettings Open(string dataDir, ILog log, ILocalClock? clock = null, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(dataDir, fileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory(log, ex.Message);
        }

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path);
            return new SqliteStoredSettings(log, path, connection, null);
        }
        catch (Exception ex) when (IsDamage(ex) && File.Exists(path))
        {
            connection?.Dispose();
            var reason = ex.Message;
            string keptAs;
            try
            {
                keptAs = MoveAside(path, (clock ?? new SystemLocalClock()).Now);
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                return InMemory(log, $"damaged file ({reason}) could not be moved aside: {moveEx.Message}");
            }
            log.Info($"Stored settings file was damaged ({reason}); kept it as {Path.GetFileName(keptAs)} and started a fresh store");

            SqliteConnection? fresh = null;
            try
            {
                fresh = Connect(path);
                return new SqliteStoredSettings(log, path, fresh, keptAs);
            }
            catch (Exception freshEx) when (freshEx is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                fresh?.Dispose();
                return InMemory(log, freshEx.Message);
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, read-only, disk full and the like: the file may be sound, so leave it where it is.
            connection?.Dispose();
            return InMemory(log, ex.Message);
        }
    }

    private static SqliteStoredSettings InMemory(ILog log, string reason)
    {
        log.Info($"Stored settings kept in memory for this run: {reason}");
        return new SqliteStoredSettings(log, null, null, null);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _cache.TryGetValue(key, out var e) && e.IsInt ? e.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _cache.TryGetValue(key, out var e) && !e.IsInt ? e.Str! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _cache.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Remember(key);
            _cache[key] = new Entry(true, value, null);
            Write(new Op(OpKind.Int, key, value, null));
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Remember(key);
            _cache[key] = new Entry(false, 0, value);
            Write(new Op(OpKind.Str, key, 0, value));
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_group != null && _groupBefore != null && !_groupBeforeAll)
            {
                // Everything is about to go: remember the whole cache as it stood before the group.
                foreach (var (key, entry) in _cache) _groupBefore.TryAdd(key, entry);
                _groupBeforeAll = true;
            }
            _cache.Clear();
            Write(new Op(OpKind.DeleteAll, "*", 0, null));
        }
    }

    public void Group(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_group != null)
            {
                writes();
                return;
            }
            _group = new List<Op>();
            _groupBefore = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            _groupBeforeAll = false;
            List<Op> ops;
            try
            {
                writes();
                ops = _group;
            }
            catch
            {
                Restore();
                throw;
            }
            finally
            {
                _group = null;
                _groupBefore = null;
            }
            if (ops.Count > 0) Commit(ops);
        }
    }

    // The value a key had before the open group first touched it, so a failed group can put it back.
    private void Remember(string key)
    {
        if (_group == null || _groupBefore == null || _groupBeforeAll || _groupBefore.ContainsKey(key)) return;
        _groupBefore[key] = _cache.TryGetValue(key, out var e) ? e : null;
    }

    private void Restore()
    {
        if (_groupBefore == null) return;
        if (_groupBeforeAll) _cache.Clear();
        foreach (var (key, entry) in _groupBefore)
        {
            if (entry is { } e) _cache[key] = e;
            else _cache.Remove(key);
        }
    }

    private void Write(Op op)
    {
        if (_group != null) _group.Add(op);
        else Commit([op]);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _upsertInt?.Dispose();
            _upsertString?.Dispose();
            _deleteAll?.Dispose();
            _connection?.Dispose();
            _connection = null;
        }
    }

    // One transaction per batch. A failed write must not take the game down mid-ride; the values stay
    // in memory for this run.
    private void Commit(IReadOnlyList<Op> ops)
    {
        if (_connection == null) return;
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            foreach (var op in ops) Execute(op, tx);
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            try { tx?.Rollback(); }
            catch (SqliteException) { }
            catch (InvalidOperationException) { }
            var keys = string.Join(", ", ops.Select(o => $"\"{o.Key}\""));
            _log.Info($"Stored settings could not save {keys}: {ex.Message}");
        }
        finally
        {
            tx?.Dispose();
        }
    }

    private void Execute(Op op, SqliteTransaction tx)
    {
        var command = op.Kind switch
        {
            OpKind.Int => _upsertInt!,
            OpKind.Str => _upsertString!,
            _ => _deleteAll!,
        };
        command.Transaction = tx;
        if (op.Kind == OpKind.Int)
        {
            command.Parameters[0].Value = op.Key;
            command.Parameters[1].Value = op.Int;
        }
        else if (op.Kind == OpKind.Str)
        {
            command.Parameters[0].Value = op.Key;
            command.Parameters[1].Value = op.Str;
        }
        command.ExecuteNonQuery();
    }

    private static SqliteConnection Connect(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be moved or reopened at once.
            Pooling = false,
            DefaultTimeout = 5,
        };
        CheckHeader(path);
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Check before anything writes: a file that turns out to be damaged is kept aside untouched.
            var fresh = CheckSchema(connection);
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"journal mode is {mode}, not wal");
            Scalar(connection, "PRAGMA synchronous = FULL;");
            if (fresh) CreateSchema(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        using var create = connection.CreateCommand();
        create.Transaction = tx;
        create.CommandText = CreateSchemaSql;
        create.ExecuteNonQuery();
        tx.Commit();
    }

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    // Caught before SQLite sees the file: on closing a connection SQLite may fold a leftover
    // write-ahead log into the main file or delete it, which would change what is kept aside.
    private static void CheckHeader(string path)
    {
        if (!File.Exists(path)) return;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0) return;
        Span<byte> head = stackalloc byte[16];
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.SequenceEqual(SqliteMagic))
            throw new InvalidDataException("not a database file");
    }

    /// <summary>True for an empty database that needs the table; throws when the file is not one of ours.</summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check;") as string;
        if (check != "ok") throw new InvalidDataException($"integrity check failed: {check}");

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema;"), CultureInfo.InvariantCulture);
        if (version == 0 && objects == 0) return true;
        if (version != SchemaVersion) throw new InvalidDataException($"unknown schema version {version}");

        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name, type, pk FROM pragma_table_info('stored_settings') ORDER BY cid;";
        using var reader = info.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
            columns.Add($"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)}");
        if (!columns.SequenceEqual(["key TEXT 1", "int_value INTEGER 0", "str_value TEXT 0"]))
            throw new InvalidDataException("unexpected table layout");
        return false;
    }

    private static void LoadAll(SqliteConnection connection, Dictionary<string, Entry> into)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, int_value, str_value FROM stored_settings;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            into[key] = reader.IsDBNull(1)
                ? new Entry(false, 0, reader.GetString(2))
                : new Entry(true, checked((int)reader.GetInt64(1)), null);
        }
    }

    private void PrepareCommands(SqliteConnection connection)
    {
        _upsertInt = connection.CreateCommand();
        _upsertInt.CommandText =
            "INSERT INTO stored_settings (key, int_value, str_value) VALUES ($key, $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, str_value = NULL;";
        _upsertInt.Parameters.Add("$key", SqliteType.Text);
        _upsertInt.Parameters.Add("$value", SqliteType.Integer);
        _upsertInt.Prepare();

        _upsertString = connection.CreateCommand();
        _upsertString.CommandText =
            "INSERT INTO stored_settings (key, int_value, str_value) VALUES ($key, NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = NULL, str_value = excluded.str_value;";
        _upsertString.Parameters.Add("$key", SqliteType.Text);
        _upsertString.Parameters.Add("$value", SqliteType.Text);
        _upsertString.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM stored_settings;";
        _deleteAll.Prepare();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // SQLite result codes that mean "the file itself is bad" rather than "try again later".
    private const int SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteFormat = 24, SqliteNotADb = 26;

    private static bool IsDamage(Exception ex) => ex switch
    {
        InvalidDataException or OverflowException or InvalidCastException or UnauthorizedAccessException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteCantOpen or SqliteFormat or SqliteNotADb,
        _ => false,
    };

    /// <summary>Renames the file (and its WAL companions, which must not meet a fresh file) to "name.damaged-yyyyMMddHHmmss".</summary>
    private static string MoveAside(string path, DateTimeOffset now)
    {
        var baseTarget = $"{path}.damaged-{now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";
        var target = baseTarget;
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{baseTarget}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }
}
