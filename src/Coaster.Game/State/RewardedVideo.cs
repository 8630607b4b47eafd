using Coaster.Runtime.Services;

namespace Coaster.Game.State;

/// <summary>
/// One screen's rewarded videos: <see cref="Show"/> plays one under a placement name and remembers what
/// it pays; the payment runs once, when the network grants that placement, and never after the screen
/// that asked has gone (<see cref="Cancel"/> in its OnDestroy). The service is listened to only while a
/// video is owed. Each screen names its placements, so one screen's grant never pays another's.
/// </summary>
public sealed class RewardedVideo(IAdvertising ads)
{
    private string? _placement;
    private Action? _granted;
    private bool _listening;

    /// <summary>A video is playing for this screen and not yet paid.</summary>
    public bool Owed => _granted != null;

    /// <summary>Plays a video for <paramref name="placement"/>; false (and nothing owed) when none is on offer.</summary>
    public bool Show(string placement, Action granted)
    {
        ArgumentNullException.ThrowIfNull(granted);
        if (!ads.IsRewardedVideoAvailable()) return false;
        _placement = placement;
        _granted = granted;
        if (!_listening)
        {
            ads.RewardedVideoRewarded += OnRewarded;
            _listening = true;
        }
        ads.ShowRewardedVideo(placement);
        return true;
    }

    /// <summary>Forgets what is owed and stops listening: the screen is going.</summary>
    public void Cancel()
    {
        _granted = null;
        _placement = null;
        if (!_listening) return;
        ads.RewardedVideoRewarded -= OnRewarded;
        _listening = false;
    }

    private void OnRewarded(string placement)
    {
        if (placement != _placement || _granted is not { } pay) return;
        // Let go first: the payment may reload the scene that owns this.
        Cancel();
        pay();
    }
}
