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

    /// <summary>The countdown text: hh:mm:ss with the fraction when there is one, "d." in front from a day on.</summary>
    public static string Countdown(TimeSpan remaining) =>
        (remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining).ToString("c", CultureInfo.InvariantCulture);
}
