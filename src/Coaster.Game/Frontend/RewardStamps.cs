using System.Globalization;
using Coaster.Runtime.Storage;

namespace Coaster.Game.Frontend;

/// <summary>
/// The stored deadlines of the timed rewards: written as round-trip text in the player's local time,
/// read back safely. A deadline that cannot be read counts as passed; one further ahead than any claim
/// could have set (the clock was moved back, or the text is damaged) is brought back to one lock from now,
/// so a reward is never locked for longer than its own period.
/// </summary>
public static class RewardStamps
{
    /// <summary>How long the free coins and free tickets stay locked after a claim.</summary>
    public static readonly TimeSpan TenMinutes = TimeSpan.FromMinutes(10);

    /// <summary>How long the gift box stays locked after it paid.</summary>
    public static readonly TimeSpan FiveMinutes = TimeSpan.FromMinutes(5);

    /// <summary>Seconds between a claim and the start of its lock, while the earned message shows.</summary>
    public const float ClaimMessageSeconds = 3f;

    public static string Format(DateTimeOffset time) => time.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTimeOffset time) =>
        DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>
    /// The deadline stored under <paramref name="key"/>: <see cref="DateTimeOffset.MinValue"/> (already
    /// passed) when absent or unreadable; at most <paramref name="now"/> + <paramref name="longest"/>,
    /// re-based and written back when it lies further ahead.
    /// </summary>
    public static DateTimeOffset Restore(IStoredSettings store, string key, DateTimeOffset now, TimeSpan longest)
    {
        if (!store.HasKey(key) || !TryParse(store.GetString(key), out var deadline)) return DateTimeOffset.MinValue;
        var latest = now + longest;
        if (deadline <= latest) return deadline;
        store.SetString(key, Format(latest));
        return latest;
    }

    /// <summary>
    /// The countdown text: hh:mm:ss in whole seconds, "d." in front from a day on. A part second left counts
    /// as a whole one, so 00:00:00 shows only once the reward is there.
    /// </summary>
    public static string Countdown(TimeSpan remaining)
    {
        var seconds = remaining <= TimeSpan.Zero ? 0L : (long)Math.Ceiling(remaining.TotalSeconds - 1e-9);
        return TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture);
    }
}
