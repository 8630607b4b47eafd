namespace Coaster.Runtime.Services;

/// <summary>
/// The runtime's own services' values in the settings file: the advertising key and its availability,
/// and the web timeout. A game adds its own record of values beside it (see <see cref="SettingsFile"/>).
/// </summary>
public sealed record ServiceSettings
{
    public string AdvertisingAppKey { get; init; } = "";
    public bool RewardedVideoAvailable { get; init; } = true;

    /// <summary>How long one web request (all its redirects and its body) may take.</summary>
    [SettingRange(0.5, 300)]
    public double WebTimeoutSeconds { get; init; } = 10;

    public static ServiceSettings Defaults { get; } = new();
}
