using Coaster.Runtime.Services;

namespace Coaster.Game.State;

/// <summary>
/// The game's values in the settings file rather than in code: outside addresses, the share text and
/// the debug widgets. The runtime's <see cref="ServiceSettings"/> sit beside them in the same file.
/// </summary>
public sealed record GameSettings
{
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

    /// <summary>Debug: frame-rate readouts (and such widgets) on screen.</summary>
    public bool ShowDebugWidgets { get; init; }

    public static GameSettings Defaults { get; } = new();

    /// <summary>Both records from the content folder's and the data folder's settings files.</summary>
    public static SettingsSet Load(string contentDir, string dataDir, ILog log) =>
        SettingsFile.Load(contentDir, dataDir, log, typeof(GameSettings));
}

/// <summary>The game's settings as the services hold them.</summary>
public static class GameSettingsAccess
{
    extension(GameServices services)
    {
        public GameSettings GameSettings => services.Settings.Get<GameSettings>();
    }

    /// <summary>The service defaults with <paramref name="settings"/> as the game's record (tests and tools).</summary>
    public static SettingsSet With(this GameSettings settings) => SettingsSet.Defaults.With(settings);
}

/// <summary>What the game is called on this machine: its data folder, the variable that moves it, its web name.</summary>
public static class GameIdentity
{
    public const string DataFolderName = "coaster-ride";
    public const string DataDirectoryVariable = "COASTER_DATA_DIR";
    public const string UserAgent = "CoasterRide/1.0";
}
