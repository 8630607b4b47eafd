namespace Coaster.Runtime.Services;

/// <summary>
/// A local stand-in for a rewarded-video network: showing a video runs a short countdown (drawn by the
/// host as a full-screen overlay), then grants the reward and closes. Availability comes from the
/// settings file and can be switched by tests.
/// </summary>
public sealed class LocalAdvertising : IAdvertising
{
    public const float VideoSeconds = 3f;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;

    private bool _available;
    private string? _placement;

    /// <param name="available">Whether a video is on offer at start; the game passes its setting.</param>
    public LocalAdvertising(bool available = true) => _available = available;

    public static LocalAdvertising FromSettings(ServiceSettings settings) => new(settings.RewardedVideoAvailable);

    public bool Initialised { get; private set; }
    public bool ClientSideCallbacks { get; private set; }
    public bool Paused { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int InterstitialLoads { get; private set; }

    /// <summary>True while a video plays; the host draws the overlay with <see cref="SecondsLeft"/>.</summary>
    public bool IsShowing => _placement != null;
    public float SecondsLeft { get; private set; }

    public bool Available
    {
        get => _available;
        set
        {
            if (_available == value) return;
            _available = value;
            RewardedVideoAvailabilityChanged?.Invoke(value);
        }
    }

    public void Init(string appKey) => Initialised = true;
    public void ValidateIntegration() { }
    public void SetClientSideCallbacks(bool value) => ClientSideCallbacks = value;
    public void OnApplicationPause(bool paused) => Paused = paused;
    public bool IsRewardedVideoAvailable() => _available && !IsShowing;

    public void ShowRewardedVideo(string placement = "DefaultRewardedVideo")
    {
        if (!IsRewardedVideoAvailable())
        {
            RewardedVideoShowFailed?.Invoke("No rewarded video available");
            return;
        }
        _placement = placement;
        SecondsLeft = VideoSeconds;
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
    }

    public void ShowInterstitial() => InterstitialsShown++;
    public void LoadInterstitial() => InterstitialLoads++;

    public void Update(float realDeltaTime)
    {
        if (_placement == null) return;
        SecondsLeft -= realDeltaTime;
        if (SecondsLeft > 0f) return;
        var placement = _placement;
        _placement = null;
        SecondsLeft = 0f;
        RewardedVideoEnded?.Invoke();
        RewardedVideoRewarded?.Invoke(placement);
        RewardedVideoClosed?.Invoke();
    }
}
