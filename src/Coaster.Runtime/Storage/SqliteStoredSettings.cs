using System.Globalization;
using Coaster.Runtime.Services;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Storage;

/// <summary>
/// Stored settings in one SQLite file (WAL, synchronous=FULL). All values are read into memory when
/// the store opens, so reads never touch the disk. Every write, and every grouped action as a whole,
/// is one transaction committed in order by a writer thread: a setter waits a few milliseconds for
/// its commit, so normally a value survives a crash or a kill once the setter returns, but a busy
/// database never holds the frame: the values wait in memory and are saved when it is free, or at
/// exit. A damaged file never stops the game: a row that cannot be read is logged and dropped; a file
/// SQLite cannot read or that fails its integrity check is kept aside under a new name and a fresh
/// store starts; a file that cannot be opened or written leaves the game playing from memory, and
/// <see cref="SaveProblem"/> says why.
/// </summary>
public sealed class SqliteStoredSettings : IStoredSettings, IDisposable
{
    public const string DefaultFileName = "stored-settings.db";
    internal const int SchemaVersion = 1;

    /// <summary>How long a setter waits for its commit by default before it leaves it to the writer.</summary>
    public static readonly TimeSpan DefaultCommitWait = TimeSpan.FromMilliseconds(5);

    /// <summary>How long closing waits for a busy database before the values still queued are given up.</summary>
    public static readonly TimeSpan DefaultExitFlush = TimeSpan.FromSeconds(5);

    private readonly record struct Entry(bool IsInt, int Int, string? Str);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly StoreWriter? _writer;
    private readonly SqliteConnection? _connection;
    private readonly string? _openProblem;
    private readonly TimeSpan _commitWait;
    private bool _disposed;

    // The writes of the grouped action being run, and the values its keys had before it began.
    private List<StoreWriter.Op>? _group;
    private Dictionary<string, Entry?>? _groupBefore;
    private bool _groupBeforeAll;

    /// <summary>The database file, or null when the store could not be opened and lives in memory for this run.</summary>
    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved to during opening, if that happened.</summary>
    public string? DamagedFileKeptAs { get; }

    public bool IsMemoryOnly => _connection == null;

    /// <summary>Why progress is not being saved (the file could not be opened or written), or null while it is.</summary>
    public string? SaveProblem => _openProblem ?? _writer?.Problem;

    /// <summary>Writes made but not yet committed (a busy database holds them).</summary>
    public int PendingWrites => _writer?.Pending ?? 0;

    private SqliteStoredSettings(ILog log, string? filePath, SqliteConnection? connection, string? damagedKeptAs,
        string? openProblem, TimeSpan commitWait)
    {
        FilePath = filePath;
        DamagedFileKeptAs = damagedKeptAs;
        _connection = connection;
        _openProblem = openProblem;
        _commitWait = commitWait;
        if (connection != null)
        {
            StoreFile.LoadRows(connection, log, (key, isInt, i, s) => _cache[key] = new Entry(isInt, i, s));
            _writer = new StoreWriter(connection, log);
        }
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDir"/>. Never throws: a damaged file is kept
    /// aside and replaced, anything else that keeps the file from being used falls back to memory.
    /// </summary>
    /// <param name="commitWait">How long each write waits for its commit before leaving it to the writer thread.</param>
    public static SqliteStoredSettings Open(string dataDir, ILog log, ILocalClock? clock = null, string fileName = DefaultFileName,
        TimeSpan? commitWait = null) => Open(dataDir, log, clock, fileName, commitWait, readOnly: false);

    /// <param name="readOnly">Opens the file as a read-only file would be (tests run as a user no permission stops).</param>
    internal static SqliteStoredSettings Open(string dataDir, ILog log, ILocalClock? clock, string fileName, TimeSpan? commitWait, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        var wait = commitWait ?? DefaultCommitWait;
        try
        {
            return OpenFile(dataDir, log, clock, fileName, wait, readOnly);
        }
#pragma warning disable CA1031 // Whatever goes wrong in opening, the game still starts, from memory.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            return InMemory(log, $"{ex.GetType().Name}: {ex.Message}", wait);
        }
    }

    private static SqliteStoredSettings OpenFile(string dataDir, ILog log, ILocalClock? clock, string fileName, TimeSpan wait, bool readOnly)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(dataDir, fileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory(log, $"the data folder {dataDir} cannot be used ({ex.Message})", wait);
        }

        var kind = FileKinds.Of(path);
        if (kind is FileKind.Other or FileKind.Directory)
            return InMemory(log, $"{path} is not a regular file", wait);

        SqliteConnection? connection = null;
        try
        {
            connection = StoreFile.Connect(path, readOnly);
            var readOnlyReason = StoreFile.ReadOnlyReason(connection, path);
            if (readOnlyReason != null)
            {
                // The old values are still worth showing; nothing new can be kept past this run.
                var store = new SqliteStoredSettings(log, path, null, null, readOnlyReason, wait);
                StoreFile.LoadRows(connection, log, (key, isInt, i, s) => store._cache[key] = new Entry(isInt, i, s));
                connection.Dispose();
                log.Error($"Stored settings cannot be saved: {readOnlyReason}; the game goes on from memory");
                return store;
            }
            return new SqliteStoredSettings(log, path, connection, null, null, wait);
        }
        catch (Exception ex) when (StoreFile.IsDamage(ex) && File.Exists(path))
        {
            connection?.Dispose();
            var reason = ex.Message;
            string keptAs;
            try
            {
                keptAs = StoreFile.MoveAside(path, (clock ?? new SystemLocalClock()).Now);
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                return InMemory(log, $"damaged file ({reason}) could not be moved aside: {moveEx.Message}", wait);
            }
            log.Warning($"Stored settings file was damaged ({reason}); kept it as {Path.GetFileName(keptAs)} and started a fresh store");

            SqliteConnection? fresh = null;
            try
            {
                fresh = StoreFile.Connect(path);
                return new SqliteStoredSettings(log, path, fresh, keptAs, null, wait);
            }
            catch (Exception freshEx) when (freshEx is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                fresh?.Dispose();
                return InMemory(log, freshEx.Message, wait);
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, read-only, no permission and the like: the file may be sound, so leave it where it is,
            // and play on from what it holds where a copy of it can still be read.
            connection?.Dispose();
            var reason = FolderTakesFiles(dataDir) ? ex.Message : $"the data folder {dataDir} is read-only ({ex.Message})";
            var store = InMemory(log, reason, wait);
            if (File.Exists(path))
                StoreFile.ReadFromCopy(path, log, (key, isInt, i, s) => store._cache[key] = new Entry(isInt, i, s));
            return store;
        }
    }

    private static bool FolderTakesFiles(string dataDir)
    {
        var probe = Path.Combine(dataDir, $".coaster-probe-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SqliteStoredSettings InMemory(ILog log, string reason, TimeSpan wait)
    {
        log.Error($"Stored settings kept in memory for this run: {reason}");
        return new SqliteStoredSettings(log, null, null, null, reason, wait);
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
            Write(new StoreWriter.Op(StoreWriter.OpKind.Int, key, value, null));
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
            Write(new StoreWriter.Op(StoreWriter.OpKind.Str, key, 0, value));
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
            Write(new StoreWriter.Op(StoreWriter.OpKind.DeleteAll, "*", 0, null));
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
            _group = new List<StoreWriter.Op>();
            _groupBefore = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            _groupBeforeAll = false;
            List<StoreWriter.Op> ops;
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
            if (ops.Count > 0) Commit(ops.ToArray());
        }
    }

    /// <summary>Waits until every write made so far is committed; false when the time ran out first (a busy database).</summary>
    public bool Flush(TimeSpan timeout) => _writer?.Flush(timeout) ?? true;

    public void Dispose() => Close(DefaultExitFlush);

    /// <summary>Saves what is still queued, waiting out a busy database for at most <paramref name="flushTimeout"/>, and closes the file.</summary>
    public void Close(TimeSpan flushTimeout)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _writer?.Close(flushTimeout);
        _connection?.Dispose();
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

    private void Write(StoreWriter.Op op)
    {
        if (_group != null) _group.Add(op);
        else Commit([op]);
    }

    private void Commit(StoreWriter.Op[] ops)
    {
        if (_writer == null) return;
        // Behind writes still waiting (a busy database), this one cannot commit first: no wait at all.
        var behind = _writer.Pending > 0;
        var seq = _writer.Enqueue(ops);
        if (!behind) _writer.WaitFor(seq, _commitWait);
    }
}
