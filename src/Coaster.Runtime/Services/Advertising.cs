namespace Coaster.Runtime.Services;

/// <summary>
/// The rewarded-video service the game talks to. Events are raised on the main thread (from the
/// frame loop's <see cref="Update"/>).
/// </summary>
public interface IAdvertising
{
    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    event Action<string>? RewardedVideoRewarded;
    event Action<string>? RewardedVideoShowFailed;

    void Init(string appKey);
    void ValidateIntegration();
    void SetClientSideCallbacks(bool value);
    void OnApplicationPause(bool paused);
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placement = "DefaultRewardedVideo");
    void ShowInterstitial();
    void LoadInterstitial();

    /// <summary>Advances a video being shown; called once per frame with real seconds.</summary>
    void Update(float realDeltaTime);
}
