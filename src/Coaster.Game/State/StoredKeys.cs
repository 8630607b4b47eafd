namespace Coaster.Game.State;

/// <summary>How a stored value is encoded. Every key holds either a 32-bit int or a string.</summary>
public enum StoredType
{
    /// <summary>Plain integer.</summary>
    Int,

    /// <summary>Integer flag: 0 or absent = not set, 1 = set.</summary>
    Flag,

    /// <summary>Free text.</summary>
    Text,

    /// <summary>"True" / "false" (classic keys) or "yes" / "no".</summary>
    TextFlag,

    /// <summary>One character per item, '1' open and '0' locked, item i at character i.</summary>
    DigitString,

    /// <summary>Entries joined by '#', no leading or trailing separator.</summary>
    RosterList,

    /// <summary>Local date and time, round-trip ISO 8601 with seven fraction digits and the UTC offset.</summary>
    TimeStamp,
}

/// <summary>One stored key: its exact text, encoding, what a reader gets while it is absent, and who seeds it.</summary>
public sealed record StoredKey(string Key, StoredType Type, object Default, string Owner)
{
    public bool IsInt => Type is StoredType.Int or StoredType.Flag;
}

/// <summary>
/// Every key the game keeps in stored settings, spelled exactly as the store holds them (misspellings
/// are part of the saved data, so they stay). Screens read and write the store directly; this class
/// only names the keys in one place and lists them with their defaults.
/// </summary>
public static class StoredKeys
{
    // Purse and progression.
    public const string TotalCoins = "TotalCoins";
    public const string TicketCount = "TicketCount";
    public const string TotalLevelUnlocked = "TotalLevelUnlocked";
    public const string TotalLevelUnlocked2 = "TotalLevelUnlocked2";
    public const string SecondLevelOpen = "SecondLevelOpen";
    public const string TRAINS = "TRAINS";

    /// <summary>Prefix of the per-train ownership mirror "TruckId0" … "TruckId13".</summary>
    public const string TruckIdPrefix = "TruckId";

    /// <summary>Index of the chosen train (not to be confused with the "TruckId" + n mirror keys).</summary>
    public const string TruckID = "TruckID";

    public const string Train1_video_count = "Train1_video_count";
    public const string Train2_video_count = "Train2_video_count";
    public const string Train3_video_count = "Train3_video_count";
    public const string Train4_video_count = "Train4_video_count";
    public const string Train5_video_count = "Train5_video_count";
    public const string Train6_video_count = "Train6_video_count";
    public const string Train7_video_count = "Train7_video_count";
    public const string Train8_video_count = "Train8_video_count";
    public const string Train9_video_count = "Train9_video_count";
    public const string Train10_video_count = "Train10_video_count";
    public const string Train11_video_count = "Train11_video_count";
    public const string Train12_video_count = "Train12_video_count";
    public const string Train13_video_count = "Train13_video_count";
    public const string Train14_video_count = "Train14_video_count";

    // Timed rewards.
    public const string OnTimeOfCoins = "OnTimeOfCoins";
    public const string Tom2 = "Tom2";
    public const string OnTimeOfTicket = "OnTimeOfTicket";
    public const string Tom3 = "Tom3";
    public const string OnTimeOfGiftBox = "OnTimeOfGiftBox";
    public const string Tom = "Tom";
    public const string Condition = "Condition";
    public const string UpDateRun = "UpDateRun";
    public const string SpinDone = "SpinDone";

    /// <summary>Wheel segment drawn for a turn not yet paid (-1 or absent: none).</summary>
    public const string SpinPrize = "SpinPrize";

    // Settings.
    public const string FirstRun = "FirstRun";
    public const string Music = "Music";
    public const string Quality = "Quality";
    public const string Control = "Control";
    public const string LevelSelected = "LevelSelected";
    public const string Langauge = "Langauge";

    // Shown-once help.
    public const string Once = "Once";
    public const string IngameHelp = "IngameHelp";
    public const string HelpOfUgrade = "HelpOfUgrade";
    public const string HelpOfLevelPage = "HelpOfLevelPage";
    public const string HelpOfLevelPageArrow = "HelpOfLevelPageArrow";
    public const string RightHandHelp = "RightHandHelp";
    public const string LeftHandHelp = "LeftHandHelp";
    public const string ObstacleTrigger = "ObstacleTrigger";
    public const string CloseHelp = "CloseHelp";
    public const string CloseHelp1 = "CloseHelp1";
    public const string CloseHelp2 = "CloseHelp2";
    public const string CloseHelp3 = "CloseHelp3";

    // Social and promotion.
    public const string downloadNowBtnStatus = "downloadNowBtnStatus";
    public const string fbStatus = "fbStatus";
    public const string subscriberStatus = "subscriberStatus";
    public const string rateMePopUpStatus = "rateMePopUpStatus";
    public const string RateDone = "RateDone";
    public const string PageCount = "PageCount";

    // Classic pages.
    public const string Totalcash = "Totalcash";
    public const string Collectedstars = "Collectedstars";
    public const string Engineunolcked1 = "Engineunolcked1";
    public const string Engineunolckednew = "Engineunolckednew";
    public const string Enginesallunlocked = "Enginesallunlocked";
    public const string Themeunlocked = "Themeunlocked";
    public const string Levelsunlocked1 = "Levelsunlocked1";
    public const string Theme2levelsunlocked = "Theme2levelsunlocked";
    public const string Theme3levelsunlocked = "Theme3levelsunlocked";
    public const string Theme4levelsunlocked = "Theme4levelsunlocked";
    public const string IsRated = "IsRated";
    public const string Sharepopuplevel4 = "Sharepopuplevel4";
    public const string Sharepopuplevel12 = "Sharepopuplevel12";
    public const string Sharepopuplevel20 = "Sharepopuplevel20";
    public const string videosWatched = "videosWatched";
    public const string Classicsharepaid = "Classicsharepaid";

    /// <summary>Number of coaster trains in the roster (indices 0..13).</summary>
    public const int TrainCount = 14;

    /// <summary>Format of every time stamp: round-trip, e.g. 2024-05-01T13:45:30.0000000+02:00.</summary>
    public const string TimeStampFormat = "o";

    /// <summary>"TruckId" + index: 0 owned, 1 locked.</summary>
    public static string TruckIdKey(int trainIndex) => TruckIdPrefix + trainIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The video-count key of train index i is numbered i + 1.</summary>
    public static string TrainVideoCountKey(int trainIndex) =>
        "Train" + (trainIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_video_count";

    /// <summary>Rewarded videos still needed per train index, written the first time the train screen opens.</summary>
    public static IReadOnlyList<int> TrainVideoCountFirstValues { get; } = [0, 3, 5, 5, 8, 10, 12, 14, 15, 16, 17, 18, 19, 20];

    /// <summary>The train roster of a first run: train 0 open, the other thirteen locked.</summary>
    public const string FirstRunRoster = "1#0#0#0#0#0#0#0#0#0#0#0#0#0";

    // Who seeds or mainly writes each key.
    private const string GameManagerOwner = "game manager";
    private const string MainMenu = "main menu";
    private const string MainMenuSettings = "main menu settings";
    private const string TrainScreen = "train selection";
    private const string LevelScreen = "level selection";
    private const string LevelComplete = "level complete";
    private const string LevelSession = "level session";
    private const string RideEvents = "ride events";
    private const string TimedRewards = "timed rewards";
    private const string Splash = "splash screen";
    private const string LanguagePage = "language page";
    private const string PopUps = "pop-ups";
    private const string Promotion = "cross-promotion";
    private const string ClassicCart = "classic cart page";
    private const string ThemePage = "theme selection";

    private static StoredKey I(string key, string owner, int absent = 0) => new(key, StoredType.Int, absent, owner);
    private static StoredKey F(string key, string owner) => new(key, StoredType.Flag, 0, owner);
    private static StoredKey S(string key, StoredType type, string owner) => new(key, type, "", owner);

    /// <summary>The whole register, in the order the groups are kept above.</summary>
    public static IReadOnlyList<StoredKey> All { get; } = BuildAll();

    private static StoredKey[] BuildAll()
    {
        var list = new List<StoredKey>
        {
            I(TotalCoins, GameManagerOwner),
            I(TicketCount, MainMenu),
            I(TotalLevelUnlocked, LevelComplete),
            I(TotalLevelUnlocked2, LevelComplete),
            F(SecondLevelOpen, LevelScreen),
            S(TRAINS, StoredType.RosterList, GameManagerOwner),
        };
        for (var i = 0; i < TrainCount; i++) list.Add(I(TruckIdKey(i), GameManagerOwner));
        list.Add(I(TruckID, TrainScreen));
        for (var i = 0; i < TrainCount; i++) list.Add(I(TrainVideoCountKey(i), TrainScreen));

        list.AddRange(
        [
            I(OnTimeOfCoins, TimedRewards),
            S(Tom2, StoredType.TimeStamp, TimedRewards),
            I(OnTimeOfTicket, TimedRewards),
            S(Tom3, StoredType.TimeStamp, TimedRewards),
            I(OnTimeOfGiftBox, TimedRewards),
            S(Tom, StoredType.TimeStamp, TimedRewards),
            I(Condition, TimedRewards),
            I(UpDateRun, TimedRewards),
            S(SpinDone, StoredType.TextFlag, MainMenu),
            I(SpinPrize, TimedRewards, -1),

            F(FirstRun, MainMenuSettings),
            I(Music, MainMenuSettings),
            I(Quality, MainMenuSettings),
            I(Control, MainMenuSettings),
            I(LevelSelected, MainMenuSettings),
            I(Langauge, LanguagePage),

            F(Once, Splash),
            I(IngameHelp, LevelSession),
            F(HelpOfUgrade, TrainScreen),
            I(HelpOfLevelPage, LevelScreen),
            I(HelpOfLevelPageArrow, LevelScreen),
            F(RightHandHelp, TrainScreen),
            F(LeftHandHelp, TrainScreen),
            F(ObstacleTrigger, RideEvents),
            F(CloseHelp, TrainScreen),
            F(CloseHelp1, MainMenu),
            F(CloseHelp2, LevelScreen),
            F(CloseHelp3, LevelSession),

            F(downloadNowBtnStatus, Promotion),
            F(fbStatus, PopUps),
            F(subscriberStatus, PopUps),
            F(rateMePopUpStatus, PopUps),
            I(RateDone, TrainScreen),
            I(PageCount, TrainScreen),

            I(Totalcash, ClassicCart),
            I(Collectedstars, ClassicCart),
            S(Engineunolcked1, StoredType.DigitString, ClassicCart),
            S(Engineunolckednew, StoredType.Text, ClassicCart),
            S(Enginesallunlocked, StoredType.TextFlag, ClassicCart),
            S(Themeunlocked, StoredType.DigitString, ThemePage),
            I(Levelsunlocked1, ClassicCart),
            I(Theme2levelsunlocked, ClassicCart),
            I(Theme3levelsunlocked, ClassicCart),
            I(Theme4levelsunlocked, ClassicCart),
            S(IsRated, StoredType.TextFlag, ClassicCart),
            S(Sharepopuplevel4, StoredType.TextFlag, ClassicCart),
            S(Sharepopuplevel12, StoredType.TextFlag, ClassicCart),
            S(Sharepopuplevel20, StoredType.TextFlag, ClassicCart),
            // The classic page reads it with 5 as its default.
            I(videosWatched, ClassicCart, 5),
            // "True" once the cart page's share has paid its cash: a share pays once.
            S(Classicsharepaid, StoredType.TextFlag, ClassicCart),
        ]);
        return list.ToArray();
    }

    /// <summary>The register entry of a key, or null for a key the game never stores.</summary>
    public static StoredKey? Find(string key)
    {
        foreach (var k in All)
            if (string.Equals(k.Key, key, StringComparison.Ordinal)) return k;
        return null;
    }
}
