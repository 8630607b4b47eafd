using System.Collections.Concurrent;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Promotion;

/// <summary>
/// Runs slow work (decoding a picture) on a worker and hands its result back on the main thread, at
/// the end of a frame. It listens to the world rather than to a component, so work started in one
/// scene still lands after the player has moved on to the next.
/// </summary>
internal sealed class MainThreadHandoff
{
    private readonly World _world;
    private readonly ConcurrentQueue<Action> _ready = new();
    private int _pending;

    public MainThreadHandoff(World world) => _world = world;

    /// <summary>Work started and not yet handed back.</summary>
    public int Pending => _pending;

    /// <summary><paramref name="work"/> must not throw; its result reaches <paramref name="onMainThread"/> after a later frame.</summary>
    public void Run<T>(Func<T> work, Action<T> onMainThread)
    {
        if (_pending++ == 0) _world.FrameEnded += Drain;
        _ = Task.Run(() =>
        {
            var result = work();
            _ready.Enqueue(() => onMainThread(result));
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
