using System.Collections.Concurrent;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Services;

/// <summary>
/// Runs slow work (decoding a picture) on a worker and hands its result back on the main thread, at
/// the end of a frame. It listens to the world rather than to a component, so work started in one
/// scene still lands after the player has moved on to the next. A job that throws is handed back as
/// its exception, so nothing stays waiting for it.
/// </summary>
public sealed class WorkerHandoff
{
    private readonly World _world;
    private readonly ConcurrentQueue<Action> _ready = new();
    private int _pending;

    public WorkerHandoff(World world) => _world = world;

    /// <summary>Work started and not yet handed back.</summary>
    public int Pending => _pending;

    /// <summary>
    /// Runs <paramref name="work"/> on a worker; its result reaches <paramref name="onMainThread"/> after a later
    /// frame, or its exception reaches <paramref name="onFailed"/> (the log when there is none).
    /// </summary>
    public void Run<T>(Func<T> work, Action<T> onMainThread, Action<Exception>? onFailed = null)
    {
        if (_pending++ == 0) _world.FrameEnded += Drain;
        var log = _world.Services.Log;
#pragma warning disable RS0030 // the one place game work leaves the main thread
        _ = Task.Run(() =>
#pragma warning restore RS0030
        {
            try
            {
                var result = work();
                _ready.Enqueue(() => onMainThread(result));
            }
#pragma warning disable CA1031 // the worker is the boundary: any failure goes back to the main thread
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _ready.Enqueue(() =>
                {
                    if (onFailed != null) onFailed(ex);
                    else log.Info("Worker job failed: " + ex.GetType().Name + ": " + ex.Message);
                });
            }
        });
    }

    private void Drain()
    {
        while (_ready.TryDequeue(out var deliver))
        {
            if (--_pending == 0) _world.FrameEnded -= Drain;
            deliver();
        }
    }
}
