using System.Diagnostics;
using Coaster.Runtime.Services;
using Microsoft.Data.Sqlite;

namespace Coaster.Runtime.Storage;

/// <summary>
/// Commits the store's writes on a thread of its own, one transaction per batch, strictly in the
/// order they were made; batches that queued up meanwhile are committed together in one transaction
/// (each is still all or nothing). While another process holds the database the batches wait here and
/// are retried, so the frame loop never sits out a lock; at exit the queue is flushed for a while
/// before anything left is given up (and logged).
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    internal enum OpKind { Int, Str, DeleteAll, Delete }

    /// <summary>One write of a batch.</summary>
    internal readonly record struct Op(OpKind Kind, string Key, int Int, string? Str);

    private enum Outcome { Committed, Busy, Failed, Refused }

    // SQLite result codes: the database is held by someone else, try again later.
    private const int SqliteBusy = 5, SqliteLocked = 6;

    /// <summary>How long a busy batch waits before it is tried again.</summary>
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

    /// <summary>The longest pause between two tries of a batch that failed (a full disk, say).</summary>
    private static readonly TimeSpan MaxBackOff = TimeSpan.FromSeconds(2);

    // SQLite result codes for a batch the file will never take, however often it is tried.
    private const int SqliteTooBig = 18, SqliteConstraint = 19, SqliteMismatch = 20, SqliteRange = 25;

    private readonly object _gate = new();
    private readonly Queue<(long Seq, Op[] Ops)> _queue = new();

    /// <summary>Writes queued beyond this make the writer wait for the disk (a runaway loop, not a game).</summary>
    private const int MaxQueuedOps = 100_000;

    private int _queuedOps;
    private readonly SqliteConnection _connection;
    private readonly ILog _log;
    private readonly Thread _thread;
    private readonly SqliteCommand _upsertInt;
    private readonly SqliteCommand _upsertString;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _deleteKey;
    private long _enqueued;
    private long _done;
    private bool _stopping;
    private long _giveUpAt;
    private bool _busyNoted;
    private string? _problem;
    private bool _disposed;
    private bool _oneAtATime;
    private long _failures;
    private readonly HashSet<long> _refused = new();

    /// <summary>
    /// Called on the writer's thread with a batch the file refused for good, and what the file holds for
    /// its keys instead, so the store can put those keys back as one.
    /// </summary>
    public Action<Op[], IReadOnlyDictionary<string, (bool IsInt, int Int, string? Str)>>? Refused;

    /// <summary>For tests: asked before every commit; an exception it returns fails the transaction as the disk would.</summary>
    internal Func<IReadOnlyList<string>, SqliteException?>? Fault;

    /// <summary>Commits that failed and were tried again, over the run.</summary>
    public long Failures
    {
        get { lock (_gate) return _failures; }
    }

    public StoreWriter(SqliteConnection connection, ILog log)
    {
        _connection = connection;
        _log = log;
        _upsertInt = Prepare(
            "INSERT INTO stored_settings (key, int_value, str_value) VALUES ($key, $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, str_value = NULL;", SqliteType.Integer);
        _upsertString = Prepare(
            "INSERT INTO stored_settings (key, int_value, str_value) VALUES ($key, NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = NULL, str_value = excluded.str_value;", SqliteType.Text);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM stored_settings;";
        _deleteAll.Prepare();
        _deleteKey = connection.CreateCommand();
        _deleteKey.CommandText = "DELETE FROM stored_settings WHERE key = $key;";
        _deleteKey.Parameters.Add("$key", SqliteType.Text);
        _deleteKey.Prepare();
        _thread = new Thread(Run) { IsBackground = true, Name = "stored settings writer" };
        _thread.Start();
    }

    /// <summary>Why writes are not reaching the file (read-only, disk full...), or null while they are.</summary>
    public string? Problem
    {
        get { lock (_gate) return _problem; }
    }

    /// <summary>Batches not yet committed.</summary>
    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Queues one batch and returns its number for <see cref="WaitFor"/>.</summary>
    public long Enqueue(Op[] ops)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            while (_queuedOps > MaxQueuedOps && !_stopping) Monitor.Wait(_gate, RetryPause);
            var seq = ++_enqueued;
            _queue.Enqueue((seq, ops));
            _queuedOps += ops.Length;
            Monitor.PulseAll(_gate);
            return seq;
        }
    }

    /// <summary>Waits until batch <paramref name="seq"/> is committed (or given up); false when the time ran out first.</summary>
    public bool WaitFor(long seq, TimeSpan timeout)
    {
#pragma warning disable RS0030 // waiting for the writer thread is real time, not game time
        var clock = Stopwatch.StartNew();
#pragma warning restore RS0030
        lock (_gate)
        {
            while (_done < seq)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return !_refused.Contains(seq);
        }
    }

    /// <summary>Waits until everything queued so far is committed; false when the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long last;
        lock (_gate) last = _enqueued;
        return WaitFor(last, timeout);
    }

    /// <summary>Commits what is queued, waiting out a busy database for at most <paramref name="flushTimeout"/>, then closes.</summary>
    public void Close(TimeSpan flushTimeout)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping = true;
            _giveUpAt = Stopwatch.GetTimestamp() + (long)(flushTimeout.TotalSeconds * Stopwatch.Frequency);
            Monitor.PulseAll(_gate);
        }
        // The library's own busy wait (the connection's timeout) may run past the deadline once.
        if (!_thread.Join(flushTimeout + TimeSpan.FromSeconds(_connection.DefaultTimeout + 5)))
        {
            // Still inside a commit: leave its commands to it; the process is on its way out.
            _log.Error("Stored settings writer did not finish in time");
            return;
        }
        _upsertInt.Dispose();
        _upsertString.Dispose();
        _deleteAll.Dispose();
        _deleteKey.Dispose();
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(5));

    private void Run()
    {
        var backOff = RetryPause;
        while (true)
        {
            (long Seq, Op[] Ops) item;
            int taken;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                if (_stopping && Stopwatch.GetTimestamp() >= _giveUpAt)
                {
                    GiveUp(_problem ?? "out of time");
                    return;
                }
                // Everything queued so far goes in one transaction; after a failure that retrying cannot
                // mend, batches go one at a time so only the one at fault is dropped.
                taken = _oneAtATime ? 1 : _queue.Count;
                item = taken == 1 ? _queue.Peek() : (_queue.Last().Seq, _queue.SelectMany(b => b.Ops).ToArray());
            }

            var outcome = TryCommit(item.Ops, out var message);
            Op[]? dropped = null;
            lock (_gate)
            {
                if (outcome is Outcome.Busy or Outcome.Failed)
                {
                    if (_stopping && Stopwatch.GetTimestamp() >= _giveUpAt)
                    {
                        GiveUp(message);
                        return;
                    }
                    if (outcome == Outcome.Busy)
                    {
                        if (!_busyNoted)
                        {
                            _busyNoted = true;
                            _log.Warning($"Stored settings are busy ({message}); the values are kept and saved when the database is free");
                        }
                        Monitor.Wait(_gate, RetryPause);
                    }
                    else
                    {
                        // A full disk, an I/O error, a file made read-only: nothing is given up; the batches
                        // stay queued in order and are tried again, less often the longer it lasts.
                        if (_problem != message)
                            _log.Error($"Stored settings could not save {Keys(item.Ops)}: {message}; kept in memory and tried again");
                        _problem = message;
                        _failures++;
                        Monitor.Wait(_gate, _stopping ? RetryPause : backOff);
                        backOff = TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, MaxBackOff.Ticks));
                    }
                    continue;
                }
                if (outcome == Outcome.Refused && taken > 1)
                {
                    _oneAtATime = true;
                    continue;
                }
                if (outcome == Outcome.Refused)
                {
                    dropped = item.Ops;
                    _refused.Add(item.Seq);
                    _log.Error($"Stored settings refused {Keys(item.Ops)} ({message}); the values go back to what the file holds");
                }
                else
                {
                    if (_busyNoted) _log.Info("Stored settings are free again; the kept values are saved");
                    if (_problem != null) _log.Info("Stored settings are saved again");
                    _busyNoted = false;
                    _problem = null;
                }
                backOff = RetryPause;
                if (_queue.Count <= taken) _oneAtATime = false;
                for (var i = 0; i < taken; i++) _queuedOps -= _queue.Dequeue().Ops.Length;
                _done = item.Seq;
                Monitor.PulseAll(_gate);
            }
            // Outside the lock: the store takes its own lock first and may ask what is still queued.
            if (dropped != null) Refused?.Invoke(dropped, ReadBack(dropped));
        }
    }

    /// <summary>True while a write of <paramref name="key"/> (or a delete of everything) waits in the queue.</summary>
    public bool HasQueued(string key)
    {
        lock (_gate)
            return _queue.Any(b => b.Ops.Any(o => o.Kind == OpKind.DeleteAll || string.Equals(o.Key, key, StringComparison.Ordinal)));
    }

    // What the file holds for the keys of a refused batch (every row when it deleted everything).
    private Dictionary<string, (bool IsInt, int Int, string? Str)> ReadBack(Op[] ops)
    {
        var rows = new Dictionary<string, (bool, int, string?)>(StringComparer.Ordinal);
        try
        {
            StoreFile.LoadRows(_connection, _log, (key, isInt, i, str) => rows[key] = (isInt, i, str));
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Stored settings could not read back the refused keys: {ex.Message}");
        }
        if (ops.Any(o => o.Kind == OpKind.DeleteAll)) return rows;
        var keys = ops.Select(o => o.Key).ToHashSet(StringComparer.Ordinal);
        return rows.Where(r => keys.Contains(r.Key)).ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);
    }

    private void GiveUp(string? message)
    {
        var lost = _queue.SelectMany(b => b.Ops).Select(o => o.Key).Distinct(StringComparer.Ordinal).ToList();
        _log.Error($"Stored settings could not be saved before exit ({message}); not saved: {string.Join(", ", lost.Select(k => $"\"{k}\""))}");
        foreach (var (seq, _) in _queue) _refused.Add(seq);
        _queue.Clear();
        _queuedOps = 0;
        _done = _enqueued;
        Monitor.PulseAll(_gate);
    }

    private Outcome TryCommit(Op[] ops, out string? message)
    {
        message = null;
        SqliteTransaction? tx = null;
        try
        {
            tx = _connection.BeginTransaction();
            foreach (var op in ops) Execute(op, tx);
            if (Fault is { } inject && inject(ops.Select(o => o.Key).ToArray()) is { } fault) throw fault;
            tx.Commit();
            return Outcome.Committed;
        }
        catch (SqliteException ex)
        {
            try { tx?.Rollback(); }
            catch (SqliteException) { }
            catch (InvalidOperationException) { }
            message = ex.Message;
            return (ex.SqliteErrorCode & 0xFF) switch
            {
                SqliteBusy or SqliteLocked => Outcome.Busy,
                SqliteTooBig or SqliteConstraint or SqliteMismatch or SqliteRange => Outcome.Refused,
                _ => Outcome.Failed,
            };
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
            OpKind.Int => _upsertInt,
            OpKind.Str => _upsertString,
            OpKind.Delete => _deleteKey,
            _ => _deleteAll,
        };
        command.Transaction = tx;
        if (op.Kind == OpKind.Delete) command.Parameters[0].Value = op.Key;
        else if (op.Kind != OpKind.DeleteAll)
        {
            command.Parameters[0].Value = op.Key;
            command.Parameters[1].Value = op.Kind == OpKind.Int ? op.Int : op.Str;
        }
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, SqliteType valueType)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add("$value", valueType);
        command.Prepare();
        return command;
    }

    private static string Keys(Op[] ops) => string.Join(", ", ops.Select(o => $"\"{o.Key}\"").Distinct(StringComparer.Ordinal));
}
