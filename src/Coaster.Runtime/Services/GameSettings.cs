namespace Coaster.Runtime.Services;

/// <summary>
/// Values that live in the settings file rather than in code: outside addresses and the advertising key.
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
    public string ShareText { get; init; } = "";

    public static GameSettings Defaults { get; } = new();
}
