namespace Coaster.Runtime.Services;

/// <summary>
/// Values that live in the settings file rather than in code: outside addresses, the advertising key
/// and its availability, and the web timeout. Loaded by <see cref="GameSettingsFile"/>.
/// </summary>
public sealed record GameSettings
{
    public string AdvertisingAppKey { get; init; } = "";
    public bool RewardedVideoAvailable { get; init; } = true;
    public string PromotionDocumentUrl { get; init; } = "";
    public string RateUrl { get; init; } = "";
    public string PrivacyPolicyUrl { get; init; } = "";
    public string TermsUrl { get; init; } = "";
    public string MoreGamesUrl { get; init; } = "";
    public string FacebookUrl { get; init; } = "";
    public string InstagramUrl { get; init; } = "";
    public string TwitterUrl { get; init; } = "";
    public string VideoChannelUrl { get; init; } = "";
    public string ShareText { get; init; } = "";

    /// <summary>How long one web request (all its redirects and its body) may take.</summary>
    [SettingRange(0.5, 300)]
    public double WebTimeoutSeconds { get; init; } = 10;

    /// <summary>Debug: frame-rate readouts (and such widgets) on screen.</summary>
    public bool ShowDebugWidgets { get; init; }

    public static GameSettings Defaults { get; } = new();
}
