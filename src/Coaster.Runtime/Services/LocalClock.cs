namespace Coaster.Runtime.Services;

/// <summary>The player's calendar clock (local time with its offset), for timed rewards.</summary>
public interface ILocalClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
    public DateTimeOffset Now => DateTimeOffset.Now;
}

/// <summary>A clock that moves only when told; tests use it to cross reward periods.</summary>
public sealed class ManualLocalClock(DateTimeOffset start) : ILocalClock
{
    public DateTimeOffset Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}
