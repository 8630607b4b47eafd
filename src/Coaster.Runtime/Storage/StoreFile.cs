using System.Globalization;
using Coaster.Runtime.Services;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Storage;

/// <summary>Opening, checking, reading and setting aside the store's SQLite file.</summary>
internal static class StoreFile
{
    private const string CreateSchemaSql = """
        CREATE TABLE stored_settings (
            key TEXT NOT NULL PRIMARY KEY,
            int_value INTEGER CHECK (int_value BETWEEN -2147483648 AND 2147483647),
            str_value TEXT,
            CHECK ((int_value IS NULL) <> (str_value IS NULL))
        ) STRICT, WITHOUT ROWID;
        PRAGMA user_version = 1;
        """;

    public static SqliteConnection Connect(string path, bool readOnly = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be moved or reopened at once.
            Pooling = false,
            // The library waits this long on a busy database before it reports it; the writer thread
            // then tries again later, so a short wait is enough.
            DefaultTimeout = 1,
        };
        CheckHeader(path);
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Check before anything writes: a file that turns out to be damaged is kept aside untouched.
            var fresh = CheckSchema(connection);
            if (fresh && ReadOnlyReason(connection, path) is { } reason) throw new IOException(reason);
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase) && ReadOnlyReason(connection, path) == null)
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

    /// <summary>Why the opened file cannot take writes, or null when it can.</summary>
    public static string? ReadOnlyReason(SqliteConnection connection, string path) =>
        SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1 ? $"{path} is read-only" : null;

    /// <summary>
    /// Reads every row. A row that does not hold one 32-bit integer or one text under a text key is
    /// logged, left out and deleted from the file, so one bad row never costs the rest of the save.
    /// </summary>
    public static void LoadRows(SqliteConnection connection, ILog log, Action<string, bool, int, string?> add)
    {
        var bad = new List<(string? Key, string Why)>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText =
                "SELECT key, int_value, str_value, typeof(key), typeof(int_value), typeof(str_value) FROM stored_settings;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var keyType = reader.GetString(3);
                var intType = reader.GetString(4);
                var strType = reader.GetString(5);
                var key = keyType == "text" ? reader.GetString(0) : null;
                if (key == null)
                {
                    bad.Add((null, $"a key of type {keyType}"));
                    continue;
                }
                if (intType == "integer" && strType == "null")
                {
                    var value = reader.GetInt64(1);
                    if (value is < int.MinValue or > int.MaxValue) bad.Add((key, $"the number {value} is out of range"));
                    else add(key, true, (int)value, null);
                }
                else if (intType == "null" && strType == "text")
                {
                    add(key, false, 0, reader.GetString(2));
                }
                else
                {
                    bad.Add((key, $"it holds {intType} and {strType}"));
                }
            }
        }
        if (bad.Count == 0) return;

        foreach (var (key, why) in bad)
            log.Warning($"Stored settings row {(key == null ? "without a key" : $"\"{key}\"")} dropped: {why}");
        try
        {
            using var tx = connection.BeginTransaction();
            using var delete = connection.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM stored_settings WHERE key IS $key AND NOT (typeof(key) = 'text' AND " +
                "((typeof(int_value) = 'integer' AND int_value BETWEEN -2147483648 AND 2147483647 AND str_value IS NULL) OR " +
                "(int_value IS NULL AND typeof(str_value) = 'text')));";
            var parameter = delete.Parameters.Add("$key", SqliteType.Text);
            foreach (var (key, _) in bad)
            {
                parameter.Value = (object?)key ?? DBNull.Value;
                delete.ExecuteNonQuery();
            }
            // Keys of other types than text are matched by none of the above.
            delete.CommandText = "DELETE FROM stored_settings WHERE typeof(key) <> 'text';";
            delete.Parameters.Clear();
            delete.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            log.Warning($"Stored settings could not remove the dropped rows: {ex.Message}");
        }
    }

    /// <summary>
    /// Reads the rows of a file that cannot be opened where it lies (a read-only folder has no room for
    /// SQLite's shared-memory file) from a copy in the temp folder, which also replays its write-ahead
    /// log. Gives nothing, quietly but for a log line, when even that fails.
    /// </summary>
    public static void ReadFromCopy(string path, ILog log, Action<string, bool, int, string?> add)
    {
        string? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("coaster-store-copy-").FullName;
            var copy = Path.Combine(folder, Path.GetFileName(path));
            if (FileKinds.Of(path) != FileKind.Regular) return;
            File.Copy(path, copy);
            if (FileKinds.Of(path + "-wal") == FileKind.Regular) File.Copy(path + "-wal", copy + "-wal");
            using var connection = Connect(copy);
            LoadRows(connection, log, add);
            log.Info("Stored settings read from a copy: the values saved before are shown, new ones are kept in memory");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"Stored settings could not be read from a copy either: {e.Message}");
        }
        finally
        {
            try
            {
                if (folder != null) Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in the temp folder; nothing else to do.
            }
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
        var problems = FileProblems(connection);
        if (problems.Count > 0) throw new InvalidDataException($"integrity check failed: {string.Join("; ", problems)}");

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema;"), CultureInfo.InvariantCulture);
        if (version == 0 && objects == 0) return true;
        if (version != SqliteStoredSettings.SchemaVersion) throw new InvalidDataException($"unknown schema version {version}");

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

    /// <summary>
    /// What the quick check finds wrong with the file itself. A row that merely breaks the table's
    /// constraints (a number out of range, both values or neither, written by a hand edit with the
    /// checks switched off) is not the file's fault: reading drops that row alone.
    /// </summary>
    private static List<string> FileProblems(SqliteConnection connection)
    {
        var problems = new List<string>();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        using var reader = check.ExecuteReader();
        while (reader.Read())
        {
            var line = reader.IsDBNull(0) ? "" : reader.GetValue(0)?.ToString() ?? "";
            if (line == "ok" || IsRowProblem(line)) continue;
            problems.Add(line);
        }
        return problems;
    }

    private static bool IsRowProblem(string line) =>
        line.StartsWith("CHECK constraint failed in stored_settings", StringComparison.Ordinal) ||
        (line.Contains(" value in stored_settings.", StringComparison.Ordinal) &&
            (line.StartsWith("NULL value", StringComparison.Ordinal) || line.StartsWith("non-", StringComparison.Ordinal)));

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // SQLite result codes that mean "the file itself is bad" rather than "try again later" or "not
    // allowed": a file that merely cannot be opened may be sound and is left where it is.
    private const int SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADb = 26;

    public static bool IsDamage(Exception ex) => ex switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteFormat or SqliteNotADb,
        _ => false,
    };

    /// <summary>Renames the file (and its WAL companions, which must not meet a fresh file) to "name.damaged-yyyyMMddHHmmss".</summary>
    public static string MoveAside(string path, DateTimeOffset now)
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
