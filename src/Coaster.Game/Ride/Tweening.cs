using System.Collections;
using Coaster.Runtime.Timing;

namespace Coaster.Game.Ride;

/// <summary>
/// Linear in-betweens run as timed sequences on the game clock, for the few moves the ride makes
/// (HUD coin flights, camera swings at the station, the gate, brake-squeal fade-in, lever lesson).
/// </summary>
internal static class Tweening
{
    /// <summary>Waits <paramref name="delay"/> game seconds, then feeds 0..1 to <paramref name="apply"/> over <paramref name="duration"/>; the last value is exactly 1.</summary>
    public static IEnumerator Run(GameClock clock, float delay, float duration, Action<float> apply)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var start = clock.Time;
        while (duration > 0f && clock.Time - start < duration)
        {
            apply((float)((clock.Time - start) / duration));
            yield return null;
        }
        apply(1f);
    }

    public static float Lerp(float from, float to, float t) => from + (to - from) * t;
}
