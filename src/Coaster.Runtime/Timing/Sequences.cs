using System.Collections;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Timing;

/// <summary>A running timed sequence; keep it to stop it early.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    internal double WaitUntilGame { get; set; }
    internal double WaitUntilReal { get; set; }
    internal long StartedFrame { get; set; }
    public bool IsDone { get; internal set; }
}

/// <summary>Yield this to wait game seconds (frozen while the clock is frozen).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait real seconds, whatever the clock rate.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Runs timed sequences: iterators that yield null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, another iterator or a running
/// <see cref="Coroutine"/>. A sequence first runs up to its first yield when started.
/// </summary>
public sealed class SequenceRunner
{
    private readonly GameClock _clock;
    private readonly List<Coroutine> _running = new();

    internal SequenceRunner(GameClock clock) => _clock = clock;

    public int RunningCount => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine) { StartedFrame = _clock.FrameCount };
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        _running.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.IsDone = true;
        _running.RemoveAll(c => c.Owner == owner);
    }

    // The pass walks a copy, as a sequence may start or stop others while it runs; kept so a frame allocates nothing.
    private readonly List<Coroutine> _pass = new();

    internal void RunDue()
    {
        _pass.Clear();
        _pass.AddRange(_running);
        for (var i = 0; i < _pass.Count; i++)
        {
            var co = _pass[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed) { co.IsDone = true; continue; }
            if (!Ready(co)) continue;
            Advance(co);
        }
        _pass.Clear();
        _running.RemoveAll(c => c.IsDone);
    }

    private bool Ready(Coroutine co) => co.Waiting switch
    {
        null => co.StartedFrame != _clock.FrameCount,
        WaitForSeconds => _clock.Time + 1e-9 >= co.WaitUntilGame,
        WaitForSecondsRealtime => _clock.UnscaledTime + 1e-9 >= co.WaitUntilReal,
        WaitUntil w => w.Condition(),
        Coroutine inner => inner.IsDone,
        _ => true,
    };

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                continue;
            }
            var y = top.Current;
            co.Waiting = y;
            co.StartedFrame = _clock.FrameCount;
            switch (y)
            {
                case WaitForSeconds w:
                    co.WaitUntilGame = _clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.WaitUntilReal = _clock.UnscaledTime + r.Seconds;
                    return;
                case IEnumerator nested:
                    co.Waiting = null;
                    co.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        co.IsDone = true;
    }
}
