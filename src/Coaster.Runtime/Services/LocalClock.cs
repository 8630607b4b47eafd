namespace Coaster.Runtime.Services;

/// <summary>The player's calendar clock (local time with its offset), for timed rewards.</summary>
public interface ILocalClock
{
    DateTimeOffset Now { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
#pragma warning disable RS0030 // the clock service is what everything else reads the time through
    public DateTimeOffset Now => DateTimeOffset.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told; tests use it to cross reward periods.</summary>
public sealed class ManualLocalClock(DateTimeOffset start) : ILocalClock
{
    public DateTimeOffset Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}
