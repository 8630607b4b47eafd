/*
 * Runs the Langauge component in small scenes made by TextScene.Open and checks which texts it
 * writes and which settings it stores. Open resets the class-wide fields, lets the test seed the
 * store, then loads the scene and runs one frame, so the texts are ready to read when it returns.
 * A wired slot starts as TextScene.Unset, and finding that value afterwards proves the component
 * left the slot alone. Expected texts are either literals or come from TextScene.Table under the
 * same language number.
 */
using Coaster.Game.Localisation;

namespace Coaster.Game.Tests.Localisation;

[Collection(LocalisationStatics.Name)]
public sealed class LangaugeTests
{
    /// <summary>
    /// GroupSlots looks a group up with Single, so a renamed or doubled group makes this
    /// initialiser throw and fails the tests that use the field.
    /// </summary>
    private static readonly string[] MenuSlots = [.. TextScene.GroupSlots("G2"), .. TextScene.GroupSlots("G3")];

    [Fact]
    public void AFirstStartShowsEnglishAndStoresTheDefaults()
    {
        // No seed is passed, so the store is empty and both values checked below must have been
        // written by the component.
        var s = TextScene.Open("Menu", MenuSlots);

        Assert.Same(s.Component, Langauge.instance);
        Assert.Equal("Play", s["PlayBtn"]);
        Assert.Equal("Do You Want To Exit?", s["ExitDoYou"]);
        Assert.Equal("GET 500 COINS\nAFTER EVERY 10 MINUTS", s["GetCoins"]);
        Assert.Equal(1, s.Store.GetInt("Quality"));
        Assert.Equal(1, s.Store.GetInt("Langauge"));
    }

    [Fact]
    public void StoredChoicesAreNotResetWhenQualityExists()
    {
        // A stored Quality marks the store as already set up. Both values differ from the default
        // 1, so a reset would show.
        var s = TextScene.Open("Menu", MenuSlots, st => { st.SetInt("Quality", 2); st.SetInt("Langauge", 12); });

        Assert.Equal("Играть", s["PlayBtn"]);
        Assert.Equal(2, s.Store.GetInt("Quality"));
    }

    // Only 1 to 14 name their own language; every other stored value, absent included, is Vietnamese.
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(-3)]
    [InlineData(null)]
    public void OutOfRangeOrMissingLanguageShowsVietnamese(int? stored)
    {
        var s = TextScene.Open("Menu", MenuSlots, st =>
        {
            st.SetInt("Quality", 0); // the main menu stored its quality before any language page ran
            // Null leaves the key out, which is a different start from a stored 0. As Quality
            // exists, no default language is filled in either.
            if (stored is { } v) st.SetInt("Langauge", v);
        });

        Assert.Equal("Chơi", s["PlayBtn"]);
        Assert.Equal("Trở lại", s["Back"]);
        // Showing Vietnamese must not write a language: for null the key stays absent, for a
        // number it stays present.
        Assert.Equal(stored is null, !s.Store.HasKey("Langauge"));
    }

    [Theory]
    [InlineData(14, "کھیلیں")]
    [InlineData(1, "Play")]
    public void FourteenAndOneAreTheirOwnLanguages(int stored, string play)
    {
        var s = TextScene.Open("Menu", MenuSlots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", stored); });
        Assert.Equal(play, s["PlayBtn"]);
    }

    [Theory]
    [InlineData("Langauge", 15, nameof(Langauge.RightClick), 1)]
    [InlineData("Langauge", 1, nameof(Langauge.LeftClick), 15)]
    [InlineData("Langauge", 7, nameof(Langauge.RightClick), 8)]
    [InlineData("Langauge", 7, nameof(Langauge.LeftClick), 6)]
    [InlineData("Langauge", 0, nameof(Langauge.RightClick), 1)]
    [InlineData("Langauge", 0, nameof(Langauge.LeftClick), 15)]
    [InlineData("Quality", 3, nameof(Langauge.QualityRight), 1)]
    [InlineData("Quality", 1, nameof(Langauge.QualityLeft), 3)]
    [InlineData("Quality", 2, nameof(Langauge.QualityRight), 3)]
    [InlineData("Quality", 0, nameof(Langauge.QualityLeft), 3)]
    [InlineData("Quality", 0, nameof(Langauge.QualityRight), 1)]
    public void SteppingWrapsRound(string key, int start, string step, int expected)
    {
        // The start value is set last because it must replace one of the two defaults: for Quality
        // 3 the store first gets 1, then 3.
        var s = TextScene.Open("Menu", MenuSlots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", 1); st.SetInt(key, start); });

        // GetMethod finds public methods only, so a step made private gives null here and the test
        // fails.
        typeof(Langauge).GetMethod(step)!.Invoke(s.Component, null);

        Assert.Equal(expected, s.Store.GetInt(key));
    }

    [Fact]
    public void SteppingRewritesTheSceneAtOnce()
    {
        var s = TextScene.Open("Menu", MenuSlots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", 15); });
        Assert.Equal("Chơi", s["PlayBtn"]);

        // No frame runs between a click and the read, so the click itself must rewrite the texts.
        // The language goes 15, 1, 15, 14.
        s.Component.RightClick();
        Assert.Equal("Play", s["PlayBtn"]);
        s.Component.LeftClick();
        Assert.Equal("Chơi", s["PlayBtn"]);
        s.Component.LeftClick();
        Assert.Equal("کھیلیں", s["PlayBtn"]);
    }

    [Fact]
    public void TrainSelectionWritesThePlayTextWithTheCoinPopUps()
    {
        string[] slots = [.. TextScene.GroupSlots("G3"), .. TextScene.GroupSlots("G4"), "PlayBtn"];
        var s = TextScene.Open("ShipSelection", slots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", 6); });

        Assert.Equal("Spielen", s["PlayBtn"]);
        Assert.Equal("Pfeil rechts oder ziehen\nfür den nächsten", s["SwipeRigth"]);
        Assert.Equal(TextScene.Table.Get(6, "GetTickets"), s["GetTickets"]);
    }

    [Fact]
    public void LevelSelectionWritesTheCoinPopUpsButNoPlayText()
    {
        // PlayBtn and BackShip are wired only to show that they stay unset; reading a slot that
        // was not wired would throw.
        string[] slots = [.. TextScene.GroupSlots("G3"), .. TextScene.GroupSlots("G5"), "PlayBtn", "BackShip"];
        var s = TextScene.Open("LevelSelection", slots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", 6); });

        foreach (var slot in TextScene.GroupSlots("G3").Concat(TextScene.GroupSlots("G5")))
            Assert.Equal(TextScene.Table.Get(6, slot), s[slot]);
        Assert.Equal(TextScene.Unset, s["PlayBtn"]);
        Assert.Equal(TextScene.Unset, s["BackShip"]);
    }

    public static TheoryData<int> AllLanguages() => new(Enumerable.Range(1, 15));

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void TheMenuWritesTheCoinAndTicketPopUpsInEveryLanguage(int lang)
    {
        var s = TextScene.Open("Menu", MenuSlots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", lang); });

        foreach (var slot in TextScene.GroupSlots("G3"))
        {
            Assert.Equal(TextScene.Table.Get(lang, slot), s[slot]);
            // The line above takes its expected text from the same table, so it would also pass if
            // the table held English for this language. This one catches that.
            if (lang != Languages.English) Assert.NotEqual(TextScene.Table.Get(Languages.English, slot), s[slot]);
        }
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Loading")]
    [InlineData("Theme3")]
    [InlineData("SplashScreen")]
    public void SlotsOfOtherScenesKeepTheirText(string scene)
    {
        var s = TextScene.Open(scene, TextGroups.SceneSlots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", 5); });

        // The expected set comes from the groups' own AppliesTo, so this tests that the component
        // obeys the groups, not that the groups are right.
        var written = TextGroups.All.Where(g => g.AppliesTo(scene)).SelectMany(g => g.Slots).ToHashSet();
        foreach (var slot in TextGroups.SceneSlots)
            Assert.Equal(written.Contains(slot) ? TextScene.Table.Get(5, slot) : TextScene.Unset, s[slot]);
    }

    [Fact]
    public void ALevelSceneWritesItsHudAndEndScreens()
    {
        var s = TextScene.Open("Theme2", TextGroups.SceneSlots, st => { st.SetInt("Quality", 1); st.SetInt("Langauge", 13); });

        Assert.Equal("KAZA YAPTIN", s["Crashed"]);
        Assert.Equal("SEVİYE TAMAMLANDI", s["LevelCompleteLc"]);
        Assert.Equal(TextScene.Table.Get(13, "WatchVidCoin"), s["WatchVidCoin"]);
        Assert.Equal(TextScene.Unset, s["PlayBtn"]);
    }

    [Fact]
    public void SlotsNotWiredAreSkipped()
    {
        // The frame run inside Open must get past the menu slots that have no text element.
        var s = TextScene.Open("Menu", ["PlayBtn"]);
        Assert.Equal("Play", s["PlayBtn"]);
        // A known slot with nothing wired reads as null, whereas an unknown name throws.
        Assert.Null(s.Component["Back"]);
    }

    [Fact]
    public void AnUnknownSlotNameIsRefused()
    {
        var s = TextScene.Open("Menu", []);
        // The real slot is PlayBtn. The value is null, so the refusal can only come from the name.
        Assert.Throws<ArgumentException>(() => s.Component["PlayButton"] = null);
    }
}
