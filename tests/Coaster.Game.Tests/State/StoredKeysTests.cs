/*
 * Pins the register of stored keys to a table written out by hand, so that a changed name, default
 * or type fails a test before it can orphan values in existing saves. One theory goes from the
 * table to the register, and a comparison of the whole set closes the other direction, so a new
 * key needs a row in Expected too. Further tests tie the key names held by the screens, the
 * numbered per-train keys and the time stamp format to literal text.
 */
using Coaster.Game.Classic;
using Coaster.Game.Progression;
using Coaster.Game.State;

namespace Coaster.Game.Tests.State;

public sealed class StoredKeysTests
{
    // Every key of the register with what a reader gets while it is absent.
    private static readonly (string Key, object Default)[] Expected =
    [
        ("TotalCoins", 0), ("TicketCount", 0), ("TotalLevelUnlocked", 0), ("TotalLevelUnlocked2", 0),
        ("SecondLevelOpen", 0), ("TRAINS", ""),
        ("TruckId0", 0), ("TruckId1", 0), ("TruckId2", 0), ("TruckId3", 0), ("TruckId4", 0), ("TruckId5", 0),
        ("TruckId6", 0), ("TruckId7", 0), ("TruckId8", 0), ("TruckId9", 0), ("TruckId10", 0), ("TruckId11", 0),
        ("TruckId12", 0), ("TruckId13", 0), ("TruckID", 0),
        ("Train1_video_count", 0), ("Train2_video_count", 0), ("Train3_video_count", 0), ("Train4_video_count", 0),
        ("Train5_video_count", 0), ("Train6_video_count", 0), ("Train7_video_count", 0), ("Train8_video_count", 0),
        ("Train9_video_count", 0), ("Train10_video_count", 0), ("Train11_video_count", 0), ("Train12_video_count", 0),
        ("Train13_video_count", 0), ("Train14_video_count", 0),
        ("OnTimeOfCoins", 0), ("Tom2", ""), ("OnTimeOfTicket", 0), ("Tom3", ""), ("OnTimeOfGiftBox", 0), ("Tom", ""),
        ("Condition", 0), ("UpDateRun", 0), ("SpinDone", ""), ("SpinPrize", -1),
        ("FirstRun", 0), ("Music", 0), ("Quality", 0), ("Control", 0), ("LevelSelected", 0), ("Langauge", 0),
        ("Once", 0), ("IngameHelp", 0), ("HelpOfUgrade", 0), ("HelpOfLevelPage", 0), ("HelpOfLevelPageArrow", 0),
        ("RightHandHelp", 0), ("LeftHandHelp", 0), ("ObstacleTrigger", 0), ("CloseHelp", 0), ("CloseHelp1", 0),
        ("CloseHelp2", 0), ("CloseHelp3", 0),
        ("downloadNowBtnStatus", 0), ("fbStatus", 0), ("subscriberStatus", 0), ("rateMePopUpStatus", 0),
        ("RateDone", 0), ("PageCount", 0),
        ("Totalcash", 0), ("Collectedstars", 0), ("Engineunolcked1", ""), ("Engineunolckednew", ""),
        ("Enginesallunlocked", ""), ("Themeunlocked", ""), ("Levelsunlocked1", 0), ("Theme2levelsunlocked", 0),
        ("Theme3levelsunlocked", 0), ("Theme4levelsunlocked", 0), ("IsRated", ""), ("Sharepopuplevel4", ""),
        ("Sharepopuplevel12", ""), ("Sharepopuplevel20", ""), ("videosWatched", 5), ("Classicsharepaid", ""),
    ];

    /// <summary>
    /// Gives each key its own theory row, so a failure names the key. The default travels as object
    /// because it is an int for some keys and a string for others.
    /// </summary>
    public static TheoryData<string, object> Keys()
    {
        var data = new TheoryData<string, object>();
        foreach (var (key, def) in Expected) data.Add(key, def);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_is_registered_with_its_default_and_a_matching_type(string key, object expectedDefault)
    {
        var entry = StoredKeys.Find(key);
        Assert.NotNull(entry);
        Assert.Equal(expectedDefault, entry.Default);
        // The type is taken from the boxed default: 0, -1 and 5 are ints and call for IsInt, while
        // "" calls for a key that is not an int.
        Assert.Equal(expectedDefault is int, entry.IsInt);
        Assert.False(string.IsNullOrEmpty(entry.Owner));
    }

    [Fact]
    public void The_register_holds_nothing_else_and_no_key_twice()
    {
        var keys = StoredKeys.All.Select(k => k.Key).ToList();
        // A key entered twice makes the distinct count smaller than the full count. The comparison
        // is ordinal, so keys that differ only in case count as two.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // Both sides are sorted, so the order of the register is free, but a missing or an extra
        // key breaks the match.
        Assert.Equal(Expected.Select(e => e.Key).Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Lookups_are_case_sensitive()
    {
        // "TruckID" (the chosen train) and "TruckId0" (an ownership flag) are different keys.
        Assert.Equal(StoredType.Int, StoredKeys.Find("TruckID")!.Type);
        // This differs from "TruckID" only in case, so a lookup that ignored case would find an
        // entry here.
        Assert.Null(StoredKeys.Find("truckid"));
        // The stored key is spelt "Langauge". The usual spelling must find nothing, since a value
        // under it would be a different setting.
        Assert.Null(StoredKeys.Find("Language"));
    }

    /// <summary>
    /// Pairs the value a screen's member holds with the literal key. The member's name is no guide
    /// to the key: Upgradepage.Engineunolcked holds "Engineunolcked1" and
    /// Levelselectionpage.Levelsunlocked holds "Levelsunlocked1".
    /// </summary>
    public static TheoryData<string, string> HeldKeyNames() => new()
    {
        { GameEnums.Quality, "Quality" },
        { GameEnums.Control, "Control" },
        { GameEnums.Music, "Music" },
        { GameEnums.FirstRun, "FirstRun" },
        { GameEnums.TotalLevelUnlocked, "TotalLevelUnlocked" },
        { GameEnums.TotalLevelUnlocked2, "TotalLevelUnlocked2" },
        { GameEnums.LevelSelected, "LevelSelected" },
        { GameEnums.TotalCoins, "TotalCoins" },
        { GameEnums.SpinDone, "SpinDone" },
        { GameEnums.Train1_video_count, "Train1_video_count" },
        { GameEnums.Train14_video_count, "Train14_video_count" },
        { Upgradepage.Engineunolcked, "Engineunolcked1" },
        { Upgradepage.Engineunolckednew, "Engineunolckednew" },
        { Upgradepage.Collectedstars, "Collectedstars" },
        { Upgradepage.Sharepopuplevel4, "Sharepopuplevel4" },
        { Upgradepage.Sharepopuplevel12, "Sharepopuplevel12" },
        { Upgradepage.Sharepopuplevel20, "Sharepopuplevel20" },
        { Upgradepage.Enginesallunlocked, "Enginesallunlocked" },
        { Upgradepage.Totalcash, "Totalcash" },
        { Upgradepage.IsRated, "IsRated" },
        { Levelselectionpage.Levelsunlocked, "Levelsunlocked1" },
        { Levelselectionpage.Theme2levelsunlocked, "Theme2levelsunlocked" },
        { Levelselectionpage.Theme3levelsunlocked, "Theme3levelsunlocked" },
        { Levelselectionpage.Theme4levelsunlocked, "Theme4levelsunlocked" },
        { Themeselection.Themeunlocked, "Themeunlocked" },
    };

    [Theory]
    [MemberData(nameof(HeldKeyNames))]
    public void Key_names_held_by_the_screens_are_registered_keys(string held, string expected)
    {
        // Comparing with the literal comes first because the lookup alone would still pass if the
        // member and the register were renamed together, and saves written under the old name
        // would then no longer be read.
        Assert.Equal(expected, held);
        Assert.NotNull(StoredKeys.Find(held));
    }

    [Fact]
    public void Per_train_keys_are_numbered_as_the_train_screen_expects()
    {
        // The ownership flags use the train index unchanged, so index 13 gives "TruckId13", the
        // last of the fourteen from TruckId0 on.
        Assert.Equal("TruckId13", StoredKeys.TruckIdKey(13));
        // Train index i owns the video count numbered i + 1.
        Assert.Equal("Train1_video_count", StoredKeys.TrainVideoCountKey(0));
        // The last train, index 13, gives 13 + 1 = 14. Using the index unchanged here would read
        // the count of the train before it.
        Assert.Equal("Train14_video_count", StoredKeys.TrainVideoCountKey(13));
        // One value for each train index from 0 to 13, so index 2 has 5 and index 13 has 20. They
        // are separate from the register's defaults, which are 0 for all of these counts.
        Assert.Equal([0, 3, 5, 5, 8, 10, 12, 14, 15, 16, 17, 18, 19, 20], StoredKeys.TrainVideoCountFirstValues);
    }

    [Fact]
    public void Time_stamps_round_trip_with_seven_fraction_digits_and_the_offset()
    {
        // The offset is given outright, so the expected text does not depend on the time zone of
        // the machine running the test.
        var at = new DateTimeOffset(2024, 5, 1, 13, 45, 30, TimeSpan.FromHours(2));
        // The invariant culture keeps regional settings out of the text. A whole second still
        // writes all seven zeros, and the two hours appear as +02:00.
        var text = at.ToString(StoredKeys.TimeStampFormat, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("2024-05-01T13:45:30.0000000+02:00", text);
    }
}
