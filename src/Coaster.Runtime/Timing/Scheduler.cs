using System.Reflection;
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Timing;

/// <summary>
/// Delayed calls of a behaviour's own parameterless methods by name, on game time. A call whose time
/// has come runs in the frame's delayed-call phase; a repeating call with first delay 0 scheduled
/// before that phase runs in the same frame. Calls of destroyed behaviours are dropped.
/// </summary>
public sealed class Scheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private static readonly Lock CacheLock = new();

    private readonly GameClock _clock;
    private readonly List<Entry> _entries = new();
    private long _sequence;

    internal Scheduler(GameClock clock) => _clock = clock;

    public int PendingCount => _entries.Count;

    internal void Schedule(Behaviour target, string methodName, float delay, float period)
    {
        var method = Resolve(target.GetType(), methodName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        _entries.Add(new Entry(target, methodName, method, _clock.Time + Math.Max(0f, delay), period, _sequence++));
    }

    // Loops rather than RemoveAll with a lambda: a closure per cancel would allocate, and the game
    // cancels calls every second of a ride.
    internal void Cancel(Behaviour target, string methodName)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Target == target && _entries[i].Name == methodName) _entries.RemoveAt(i);
    }

    internal void CancelAll(Behaviour target)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Target == target) _entries.RemoveAt(i);
    }

    internal bool IsPending(Behaviour target, string methodName)
    {
        foreach (var e in _entries)
            if (e.Target == target && e.Name == methodName) return true;
        return false;
    }

    internal bool IsPending(Behaviour target)
    {
        foreach (var e in _entries)
            if (e.Target == target) return true;
        return false;
    }

    internal void RunDue()
    {
        var now = _clock.Time;
        // Take due calls in time order, one at a time: a call may schedule or cancel others.
        var guard = 0;
        while (guard++ < 100_000)
        {
            var best = -1;
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Due > now + 1e-9) continue;
                if (best < 0 || e.Due < _entries[best].Due ||
                    (e.Due == _entries[best].Due && e.Order < _entries[best].Order))
                    best = i;
            }
            if (best < 0) return;
            var entry = _entries[best];
            if (entry.Period > 0f)
                _entries[best] = entry with { Due = entry.Due + entry.Period, Order = _sequence++ };
            else if (entry.Period == 0f)
                _entries[best] = entry with { Due = now + 1e-6, Order = _sequence++ };
            else
                _entries.RemoveAt(best);

            if (entry.Target.IsDestroyed)
            {
                CancelAll(entry.Target);
                continue;
            }
            entry.Method.Invoke(entry.Target, null);
        }
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (CacheLock)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            MethodCache[(type, name)] = m;
            return m;
        }
    }

    private readonly record struct Entry(Behaviour Target, string Name, MethodInfo Method, double Due, float Period, long Order);
}
