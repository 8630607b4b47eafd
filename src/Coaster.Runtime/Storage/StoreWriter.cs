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
    internal enum OpKind { Int, Str, DeleteAll }

    /// <summary>One write of a batch.</summary>
    internal readonly record struct Op(OpKind Kind, string Key, int Int, string? Str);

    private enum Outcome { Committed, Busy, Failed }

    // SQLite result codes: the database is held by someone else, try again later.
    private const int SqliteBusy = 5, SqliteLocked = 6;

    /// <summary>How long a busy batch waits before it is tried again.</summary>
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);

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
    private long _enqueued;
    private long _done;
    private bool _stopping;
    private long _giveUpAt;
    private bool _busyNoted;
    private string? _problem;
    private bool _disposed;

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
            return true;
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
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(5));

    private void Run()
    {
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
                    GiveUp("out of time");
                    return;
                }
                // Everything queued so far goes in one transaction.
                taken = _queue.Count;
                item = taken == 1 ? _queue.Peek() : (_queue.Last().Seq, _queue.SelectMany(b => b.Ops).ToArray());
            }

            var outcome = TryCommit(item.Ops, out var message);
            lock (_gate)
            {
                if (outcome == Outcome.Busy)
                {
                    if (_stopping && Stopwatch.GetTimestamp() >= _giveUpAt)
                    {
                        GiveUp(message);
                        return;
                    }
                    if (!_busyNoted)
                    {
                        _busyNoted = true;
                        _log.Warning($"Stored settings are busy ({message}); the values are kept and saved when the database is free");
                    }
                    Monitor.Wait(_gate, RetryPause);
                    continue;
                }
                if (outcome == Outcome.Failed)
                {
                    if (_problem != message)
                        _log.Error($"Stored settings could not save {Keys(item.Ops)}: {message}; the game goes on from memory");
                    _problem = message;
                }
                else
                {
                    if (_busyNoted) _log.Info("Stored settings are free again; the kept values are saved");
                    _busyNoted = false;
                    _problem = null;
                }
                for (var i = 0; i < taken; i++) _queuedOps -= _queue.Dequeue().Ops.Length;
                _done = item.Seq;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void GiveUp(string? message)
    {
        var lost = _queue.SelectMany(b => b.Ops).Select(o => o.Key).Distinct(StringComparer.Ordinal).ToList();
        _log.Error($"Stored settings could not be saved before exit ({message}); not saved: {string.Join(", ", lost.Select(k => $"\"{k}\""))}");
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
            tx.Commit();
            return Outcome.Committed;
        }
        catch (SqliteException ex)
        {
            try { tx?.Rollback(); }
            catch (SqliteException) { }
            catch (InvalidOperationException) { }
            message = ex.Message;
            return (ex.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked ? Outcome.Busy : Outcome.Failed;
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
            _ => _deleteAll,
        };
        command.Transaction = tx;
        if (op.Kind != OpKind.DeleteAll)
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
