namespace Coaster.Game.Localisation;

/// <summary>
/// Slots written together, and the scenes they are written in. <see cref="SceneExtras"/> adds slots
/// that belong to another group but are also written by this one in one scene.
/// </summary>
public sealed record TextGroup(string Name, IReadOnlyList<string> Scenes, IReadOnlyList<string> Slots)
{
    public IReadOnlyDictionary<string, IReadOnlyList<string>> SceneExtras { get; init; } =
        new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);

    public bool AppliesTo(string scene) => Scenes.Contains(scene, StringComparer.Ordinal);

    /// <summary>The slots this group writes in <paramref name="scene"/>, in writing order (empty when it does not apply).</summary>
    public IEnumerable<string> SlotsFor(string scene)
    {
        if (!AppliesTo(scene)) return [];
        return SceneExtras.TryGetValue(scene, out var extra) ? Slots.Concat(extra) : Slots;
    }
}

public static class TextGroups
{
    public const string LanguageNameKey = "LanguageName";
    public const string PickerHeaderKey = "SelLangauge";
    public const string PickerNextKey = "NextLC";

    private static readonly string[] Hud = ["Menu", "ShipSelection", "LevelSelection", "Theme1", "Theme2"];
    private static readonly string[] Levels = ["Theme1", "Theme2"];

    public static readonly IReadOnlyList<TextGroup> All =
    [
        new("G1", ["SplashScreen"], ["Thanks", "ClaimBonus", "Congo", "Loading"]),
        new("G2", ["Menu"],
        [
            "ExitBtn", "PriVacyPolicyBtn", "CoinStoreHelp", "TicketStoreHelp", "SettingsBtn", "GiftBtn", "RateUsBtn",
            "MoreGamesBtn", "PlayBtn", "SpinBtn", "ExitPopUp", "ExitDoYou", "Yes", "No", "SettingsTxt", "Music", "On",
            "Off", "Rate", "MoreG", "GiftsTxt", "CongoTxt", "Spin", "Back",
        ]),
        new("G3", Hud,
        [
            "WatchVideoBtn", "EarnCoins", "CloseHelp", "WatchVidCoin", "GetCoins", "TicketShop", "WatchVidTicket", "GetTickets",
        ])
        {
            // The train screen's play button carries the menu's play text.
            SceneExtras = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal) { ["ShipSelection"] = ["PlayBtn"] },
        },
        new("G4", ["ShipSelection"], ["SwipeRigth", "SwipeLeft", "BackShip"]),
        new("G5", ["LevelSelection"],
        [
            "Heaven", "Hell", "SorryThisWorld", "Unlock2World", "SubmittTicket", "TicketCenter", "SubmittTicketForRide",
            "Confirm", "Back1", "Back2", "Lvlno",
        ]),
        new("G6", Levels,
        [
            "Drag", "LevelNo", "CollectCoin", "CamViewChange", "PauseHlp", "TimerHlp", "PressStop", "LevelCompleteLc",
            "LevelBonusLc", "TimeBonusLc", "CoinsCollectedLc", "TicketCollectedLc", "HomeLc", "RetryLc", "NxtLc",
            "WatchVidLc", "SubTickt", "ConfirmLc", "TicketCenterLc", "Crashed", "WatchVidTxt", "ToContinueLvlTxt",
            "WatchVidBtnfail", "LvlFail", "LvlBonusLf", "CoinCollLf", "TimeBonusLf", "TicketColleLf", "HomeLf", "RetryLf",
            "UpgradeLf", "WatchVidLf", "PausePop",
        ]),
    ];

    /// <summary>Every scene slot once, in group order.</summary>
    public static readonly IReadOnlyList<string> SceneSlots = All.SelectMany(g => g.Slots).Distinct(StringComparer.Ordinal).ToArray();

    /// <summary>Texts of the game's own notices, shown over any screen.</summary>
    public static readonly IReadOnlyList<string> NoticeKeys = ["SaveProblem", "SaveSetAside"];

    /// <summary>The game's own texts of the level scene, where no slot fits; written through <see cref="TextKey"/>.</summary>
    public static readonly IReadOnlyList<string> GameKeys =
    [
        "HudStop", "HudFast", "HudSlow", "HudSwitch", "HudSavePoint", "HudWatchOut", "HudObstacleBody", "HudGotIt",
        "HudResume", "HudRestart", "HudFreeGift", "HudTicketVideo", "HudEarnCoins", "HudEarnTickets", "HudQuitBody",
        "NoTicketsTitle", "NoTicketsBody", "Ok", "TotalCoinsLc", "NoThanks", "RetryCost",
    ];

    /// <summary>Texts of the level HUD's driving cues, which their component reads itself.</summary>
    public static readonly IReadOnlyList<string> CueKeys =
    [
        "CueSpeedUnit", "CueTooFast", "CueTooSlow", "CueSwitchLeft", "CueSwitchRight", "CueHazardHold", "CueHazardSlow", "CueHazardFast", "CueHazardWait", "CueHazardGo",
        "CueBrake", "CuePushUp",
    ];

    /// <summary>The rival warning of the level HUD, which its component reads itself.</summary>
    public static readonly IReadOnlyList<string> RivalcueKeys = ["CueRival"];

    /// <summary>Why a ride ended badly, as the crash and fail screens say it.</summary>
    public static readonly IReadOnlyList<string> CauseKeys = Coaster.Game.Ride.Crashcausetexts.Keys;

    /// <summary>Texts of a level's records and of watching a run again ("{0}" stands for the figure).</summary>
    public static readonly IReadOnlyList<string> RecordKeys = ["RecordBest", "RecordNew", "RecordCrashes", "RecordCoins", "ReplayWatch", "ReplayBanner"];

    /// <summary>Texts of the controls page ("{0}" stands for a control's name).</summary>
    public static readonly IReadOnlyList<string> ControlKeys =
    [
        "CtlTitle", "CtlSpeedUp", "CtlSpeedDown", "CtlSwitchLeft", "CtlSwitchRight", "CtlBrake", "CtlCamera", "CtlPause",
        "CtlChange", "CtlPress", "CtlTaken", "CtlReserved", "CtlReset", "CtlMotion", "CtlLargeHud", "CtlGhost", "CtlOn", "CtlOff",
    ];

    /// <summary>The tutorial levels' lesson texts, read by the tutorial's own builder rather than written into slots.</summary>
    public static readonly IReadOnlyList<string> TutorialKeys = ["TutAccelerate", "TutBrake", "TutTurn"];

    /// <summary>Every key a language file must hold: the scene slots, the picker's own texts, then the game's own.</summary>
    public static readonly IReadOnlyList<string> TableKeys =
    [
        .. SceneSlots, LanguageNameKey, PickerHeaderKey, PickerNextKey,
        .. GameKeys, .. CueKeys, .. NoticeKeys, .. SelectionTexts.Keys, .. FrontTextKeys.All, .. TutorialKeys, .. ClassicTextKeys.All,
        .. RivalcueKeys, .. CauseKeys, .. RecordKeys, .. ControlKeys,
    ];
}
