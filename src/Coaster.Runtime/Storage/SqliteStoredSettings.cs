using Coaster.Runtime.Services;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Storage;

/// <summary>
/// Stored settings in one SQLite file (WAL, synchronous=FULL). All values are read into memory when
/// the store opens, so reads never touch the disk. Every write, and every grouped action as a whole,
/// is one transaction committed in order by a writer thread: a setter waits a few milliseconds for
/// its commit, so normally a value survives a crash or a kill once the setter returns, but a busy
/// database never holds the frame: the values wait in memory and are saved when it is free, or at
/// exit. A write is never reported done before it reached the file: one that fails (a full disk, an
/// I/O error) stays queued, in order, and is tried again with a growing pause while
/// <see cref="SaveProblem"/> says why; a batch the file refuses for good is put back in memory as a
/// whole. A damaged file never stops the game: a row that cannot be read or breaks the table's checks
/// is logged and dropped alone; only a file SQLite cannot read is kept aside under a new name and a
/// fresh store starts. A file held by another program at start is tried again in the background and
/// gets this run's writes once it opens; one that cannot be opened or written at all leaves the game
/// playing from memory.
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
    private StoreWriter? _writer;
    private SqliteConnection? _connection;
    private string? _openProblem;
    private readonly ILog _log;

    // A file another program held when the game started: tried again in the background, and the writes
    // made meanwhile are kept here, in order, to be written through once it opens.
    private string? _reopenPath;
    private Timer? _reopen;
    private List<StoreWriter.Op>? _offline;

    /// <summary>How often a file that was busy at start is tried again.</summary>
    public static readonly TimeSpan ReopenEvery = TimeSpan.FromMilliseconds(500);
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

    public string? SetAside => DamagedFileKeptAs;

    public bool IsMemoryOnly
    {
        get { lock (_gate) return _connection == null; }
    }

    /// <summary>Why progress is not being saved (the file could not be opened or written), or null while it is.</summary>
    public string? SaveProblem
    {
        get
        {
            lock (_gate) return _openProblem ?? _writer?.Problem;
        }
    }

    /// <summary>Writes made but not yet committed (a busy or failing database holds them).</summary>
    public int PendingWrites
    {
        get
        {
            lock (_gate) return (_writer?.Pending ?? 0) + (_offline?.Count ?? 0);
        }
    }

    /// <summary>
    /// A fault-injecting layer for tests: asked with the keys of each transaction before it commits; an
    /// exception it returns fails that commit as the file would (a full disk, say). Null for none.
    /// </summary>
    public Func<IReadOnlyList<string>, SqliteException?>? Fault
    {
        set
        {
            lock (_gate)
            {
                _fault = value;
                if (_writer != null) _writer.Fault = value;
            }
        }
    }

    private Func<IReadOnlyList<string>, SqliteException?>? _fault;

    private SqliteStoredSettings(ILog log, string? filePath, SqliteConnection? connection, string? damagedKeptAs,
        string? openProblem, TimeSpan commitWait)
    {
        FilePath = filePath;
        DamagedFileKeptAs = damagedKeptAs;
        _connection = connection;
        _openProblem = openProblem;
        _commitWait = commitWait;
        _log = log;
        if (connection != null)
        {
            StoreFile.LoadRows(connection, log, (key, isInt, i, s) => _cache[key] = new Entry(isInt, i, s));
            StartWriter(connection);
        }
    }

    private void StartWriter(SqliteConnection connection)
    {
        _writer = new StoreWriter(connection, _log) { Refused = OnRefused, Fault = _fault };
    }

    // The file refused a batch for good: its keys go back to what the file holds, all of them together,
    // except those a later write still queued will set anyway.
    private void OnRefused(StoreWriter.Op[] ops, IReadOnlyDictionary<string, (bool IsInt, int Int, string? Str)> file)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            var keys = ops.Any(o => o.Kind == StoreWriter.OpKind.DeleteAll)
                ? _cache.Keys.Concat(file.Keys).Distinct(StringComparer.Ordinal).ToList()
                : ops.Select(o => o.Key).Distinct(StringComparer.Ordinal).ToList();
            foreach (var key in keys)
            {
                if (_writer.HasQueued(key)) continue;
                if (file.TryGetValue(key, out var row)) _cache[key] = new Entry(row.IsInt, row.Int, row.Str);
                else _cache.Remove(key);
            }
        }
    }

    // Tries a file that was busy at start again; once it opens, what this run wrote goes through to it.
    private void TryReopen(object? state)
    {
        string? path;
        lock (_gate)
        {
            if (_disposed || _reopenPath == null) return;
            path = _reopenPath;
        }
        SqliteConnection? connection = null;
        try
        {
            connection = StoreFile.Connect(path);
            if (StoreFile.ReadOnlyReason(connection, path) != null)
            {
                connection.Dispose();
                return;
            }
            var file = new Dictionary<string, Entry>(StringComparer.Ordinal);
            StoreFile.LoadRows(connection, _log, (key, isInt, i, s) => file[key] = new Entry(isInt, i, s));
            lock (_gate)
            {
                if (_disposed)
                {
                    connection.Dispose();
                    return;
                }
                // The file as it is now, with this run's writes on top: the same values memory shows for
                // every key the run wrote.
                foreach (var op in _offline ?? [])
                {
                    if (op.Kind == StoreWriter.OpKind.DeleteAll) file.Clear();
                    else if (op.Kind == StoreWriter.OpKind.Delete) file.Remove(op.Key);
                    else file[op.Key] = new Entry(op.Kind == StoreWriter.OpKind.Int, op.Int, op.Str);
                }
                foreach (var (key, entry) in file) _cache.TryAdd(key, entry);
                _connection = connection;
                StartWriter(connection);
                var kept = _offline?.ToArray() ?? [];
                _offline = null;
                _reopenPath = null;
                _openProblem = null;
                _reopen?.Dispose();
                _reopen = null;
                if (kept.Length > 0) _writer!.Enqueue(kept);
                _log.Info($"Stored settings file is free again; {kept.Length} values kept in memory are written to it");
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            connection?.Dispose();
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
            var busy = ex is SqliteException { SqliteErrorCode: 5 or 6 };
            var reason = busy ? $"{path} is held by another program ({ex.Message})"
                : FolderTakesFiles(dataDir) ? ex.Message : $"the data folder {dataDir} is read-only ({ex.Message})";
            var store = InMemory(log, reason, wait);
            if (File.Exists(path))
                StoreFile.ReadFromCopy(path, log, (key, isInt, i, s) => store._cache[key] = new Entry(isInt, i, s));
            if (busy)
            {
                // Held, not broken: keep trying, and write this run's values through once it opens.
                store._reopenPath = path;
                store._offline = new List<StoreWriter.Op>();
                store._reopen = new Timer(store.TryReopen, null, ReopenEvery, ReopenEvery);
            }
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

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_cache.ContainsKey(key)) return;
            Remember(key);
            _cache.Remove(key);
            Write(new StoreWriter.Op(StoreWriter.OpKind.Delete, key, 0, null));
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
    public bool Flush(TimeSpan timeout)
    {
        StoreWriter? writer;
        lock (_gate)
        {
            if (_offline != null) return _offline.Count == 0;
            writer = _writer;
        }
        return writer?.Flush(timeout) ?? true;
    }

    public void Dispose() => Close(DefaultExitFlush);

    /// <summary>Saves what is still queued, waiting out a busy database for at most <paramref name="flushTimeout"/>, and closes the file.</summary>
    public void Close(TimeSpan flushTimeout)
    {
        StoreWriter? writer;
        SqliteConnection? connection;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _reopen?.Dispose();
            _reopen = null;
            writer = _writer;
            connection = _connection;
            if (_offline is { Count: > 0 } lost)
                _log.Error("Stored settings could not be saved before exit (the file stayed held); not saved: " +
                    string.Join(", ", lost.Select(o => $"\"{o.Key}\"").Distinct(StringComparer.Ordinal)));
        }
        writer?.Close(flushTimeout);
        connection?.Dispose();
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
        if (_writer == null)
        {
            _offline?.AddRange(ops);
            return;
        }
        // Behind writes still waiting (a busy database), this one cannot commit first: no wait at all.
        var behind = _writer.Pending > 0;
        var seq = _writer.Enqueue(ops);
        if (!behind) _writer.WaitFor(seq, _commitWait);
    }
}
