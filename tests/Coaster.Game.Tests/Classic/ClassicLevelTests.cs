/*
 * Checks the classic level flow from the level pages to the result panels: the star and score sums
 * on their own, then the scenes that use them. StartClassic stores progress, opens the pages, taps
 * its way to a level and returns once "Theme1" runs. The tests then switch on UIcontrol.Obj's
 * LevelComplete or Levelfailset panel by hand instead of riding the track, let time run, and read
 * the store, the texts and the scene name. Choices travel between scenes in static fields of
 * Menupage, LevelSelectionScript and Levelcomplete, so set any such field before activating the
 * panel that reads it.
 */
using Coaster.Game.Classic;
using Coaster.Game.Content.Data;
using Coaster.Game.Content.Trains;
using Coaster.Game.Frontend;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Classic;

/// <summary>
/// xUnit runs the classes of one collection one after another. Static fields hold the chosen level
/// and the live UI here, so running beside another class of the collection would mix their values.
/// </summary>
[Collection("GameStatics")]
public sealed class ClassicLevelTests
{
    /// <summary>
    /// Checkstars counts from zero, hence the + 1. With a limit of 60, half the time left (30)
    /// still earns three stars, but a quarter (15) has already dropped to one: the upper bound is
    /// inclusive, the lower one is not. No time left still gives one star.
    /// </summary>
    [Theory]
    [InlineData(60f, 31f, 3)]
    [InlineData(60f, 30f, 3)]
    [InlineData(60f, 20f, 2)]
    [InlineData(60f, 15.01f, 2)]
    [InlineData(60f, 15f, 1)]
    [InlineData(60f, 10f, 1)]
    [InlineData(60f, 0f, 1)]
    public void Stars_come_from_the_time_left(float limit, float left, int stars) =>
        Assert.Equal(stars, Levelcomplete.Checkstars(limit, left) + 1);

    /// <summary>
    /// A begun second counts in full: 12.2 s left counts as 13, so 500 + 130 = 630, while exactly
    /// 12 gives 620. With nothing left the base stands alone.
    /// </summary>
    [Theory]
    [InlineData(500f, 12.2f, 630f)]
    [InlineData(500f, 12f, 620f)]
    [InlineData(540f, 0f, 540f)]
    public void The_total_is_the_base_and_ten_for_each_started_second_left(float baseScore, float left, float total) =>
        Assert.Equal(total, Levelcomplete.Total(baseScore, left));

    /// <summary>Theme 1, level <paramref name="level"/> picked on the classic pages and started with train <paramref name="train"/>.</summary>
    private static ClassicRig StartClassic(int level, int train, int open = 3, string engines = "1111111111")
    {
        // Progress goes into the store before the scene opens, so the pages start from it. The
        // level asked for must not be above open, because a locked level ignores the tap.
        var c = new ClassicRig();
        c.Rig.Store.SetInt(StoredKeys.Levelsunlocked1, open);
        c.Rig.Store.SetString(StoredKeys.Engineunolcked1, engines);
        c.Rig.Store.SetString(StoredKeys.Engineunolckednew, "10000");
        c.Open();
        c.Tap("Play");
        c.Tap("Theme1");
        c.Tap("Level" + level);
        // Each tap on Next moves one train on from index 0, so train is zero-based while level is
        // one-based.
        for (var i = 0; i < train; i++) c.Tap("Next", 0.05f);
        c.Tap("Buybutton", 0.1f);
        // Loading spans many frames. The wait is bounded, and a failure names the scene it stuck
        // in.
        Assert.True(c.Rig.Host.RunUntil(() => c.Rig.Scene == "Theme1", 600), "the level did not open: " + c.Rig.Scene);
        c.Rig.Host.RunFrames(3);
        return c;
    }

    [Fact]
    public void A_classic_start_plays_the_chosen_level_with_the_chosen_train_and_the_level_scene_agrees()
    {
        var c = StartClassic(level: 3, train: 4);
        Assert.Equal(1, LevelSelectionScript.themeNo);
        Assert.Equal(3, LevelSelectionScript.levelIndexNo);
        Assert.Equal(3, Menupage.Levelselected);
        Assert.Equal(4, Menupage.Engineselected);
        Assert.True(Menupage.Isclassicplay);
        var ui = UIcontrol.Obj!;
        // The limit of classic level 3 (the timer has begun its count).
        Assert.InRange(ui.Timervalue, LevelCatalog.Timervalues()[2] - 2f, LevelCatalog.Timervalues()[2]);
        // Catalog lists are zero-based, so level 3 sits at index 2, as in the timer check above.
        Assert.Equal(LevelCatalog.Leveltargets(1)[2], ui.Leveltarget);
        Assert.Equal(TrainBuilder.Prefabs()[4].Name, Engine.Obj!.GameObject.Name);
        // The same panel object serves both flows; the component found on it tells which flow
        // built the scene.
        Assert.NotNull(ui.LevelComplete!.GetComponent<Levelcomplete>());
        Assert.Null(ui.LevelComplete.GetComponent<levelCompleteScript>());
        Assert.NotNull(ui.Levelfailset!.GetComponent<Classicfail>());
        Assert.Equal(Loading.Unset, Loading.Levelname);
    }

    [Fact]
    public void A_level_of_the_current_flow_keeps_the_current_screens()
    {
        // The classic start comes first on purpose: it leaves Isclassicplay set, and opening
        // "Menu" has to clear it before a level is opened in the other flow.
        var c = StartClassic(level: 1, train: 0);
        c.Rig.Open("Menu");
        Assert.False(Menupage.Isclassicplay);
        LevelSelectionScript.levelIndexNo = 1;
        c.Rig.Open("Theme1", 3);
        Assert.NotNull(UIcontrol.Obj!.LevelComplete!.GetComponent<levelCompleteScript>());
        Assert.Null(UIcontrol.Obj.LevelComplete.GetComponent<Levelcomplete>());
    }

    /// <summary>
    /// Cash equals the total score, a base of 500 plus ten per started second: 31 s gives 810, 20 s
    /// gives 700, 12.2 s gives 630. Stars follow from the same time against a limit of 60.
    /// </summary>
    [Theory]
    [InlineData(31f, 3, 810)]
    [InlineData(20f, 2, 700)]
    [InlineData(12.2f, 1, 630)]
    public void The_classic_complete_screen_pays_stars_and_cash_in_one_write_and_opens_the_next_level(float left, int stars, int cash)
    {
        var c = StartClassic(level: 3, train: 0);
        var s = c.Rig.Store;
        var ui = UIcontrol.Obj!;
        var screen = ui.LevelComplete!.GetComponent<Levelcomplete>()!;
        // Score and times must be in place before SetActive, since the screen works from them once
        // it is shown. Index 2 is level 3.
        screen.AssignScore[2] = 500f;
        Levelcomplete.Gametimer = 60f;
        Levelcomplete.Finishtimer = left;
        // Gains are measured against the amounts held before, so the test does not depend on what
        // a new store starts with.
        var starsBefore = s.GetInt(StoredKeys.Collectedstars);
        var cashBefore = s.GetInt(StoredKeys.Totalcash);
        ui.LevelComplete.SetActive(true);
        c.Rig.Seconds(2.5f);
        Assert.Equal(stars, screen.Earnedstars);
        Assert.Equal(starsBefore + stars, s.GetInt(StoredKeys.Collectedstars));
        Assert.Equal(cashBefore + cash, s.GetInt(StoredKeys.Totalcash));
        // Level 3 was the highest open level, so finishing it raises the count from 3 to 4.
        Assert.Equal(4, s.GetInt(StoredKeys.Levelsunlocked1));
        Assert.Equal(cash.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.Assigntotalscoretext!.Text);
        Assert.Equal((cashBefore + cash).ToString(System.Globalization.CultureInfo.InvariantCulture), screen.Assigntotalcashtext!.Text);
        Assert.True(Menupage.Isfromlevelcomplete);
    }

    [Fact]
    public void Replaying_an_earlier_level_does_not_open_another()
    {
        // Level 2 lies below the five open levels, so the stored count must neither drop to 3 nor
        // rise to 6.
        var c = StartClassic(level: 2, train: 0, open: 5);
        var ui = UIcontrol.Obj!;
        ui.LevelComplete!.SetActive(true);
        c.Rig.Seconds(0.5f);
        Assert.Equal(5, c.Rig.Store.GetInt(StoredKeys.Levelsunlocked1));
    }

    [Fact]
    public void Next_asks_for_a_rating_once_then_the_classic_pages_offer_the_next_level()
    {
        var c = StartClassic(level: 3, train: 0);
        var ui = UIcontrol.Obj!;
        ui.LevelComplete!.SetActive(true);
        c.Rig.Seconds(2.5f);
        Assert.True(c.Rig.Press("Next"));
        c.Rig.Seconds(0.3f);
        Assert.True(ui.LevelComplete.GetComponent<Levelcomplete>()!.Ratepopup!.Israteshow);
        // Declining the rating is what carries on to the classic pages; the press on Next only
        // brought up the popup.
        Assert.True(c.Rig.Press("RateNo"));
        Assert.True(c.Rig.Host.RunUntil(() => c.Rig.Scene == "Menupage", 600));
        c.Rig.Seconds(2f);
        // Back on the classic pages at the cart, with the next level of the theme chosen.
        Assert.True(c.Shown("Cartpage"));
        Assert.Equal(4, Menupage.Levelselected);
        // The complete screen sets this flag to true. It must be false again once the pages have
        // used it, or a later visit would look like another return from a finished level.
        Assert.False(Menupage.Isfromlevelcomplete);
    }

    [Fact]
    public void Level_four_offers_the_share_prompt_once()
    {
        // Only one train is open here; with ten open the prompt stays away, as the next test
        // shows.
        var c = StartClassic(level: 4, train: 0, open: 4, engines: "1000000000");
        var ui = UIcontrol.Obj!;
        ui.LevelComplete!.SetActive(true);
        c.Rig.Seconds(1f);
        var screen = ui.LevelComplete.GetComponent<Levelcomplete>()!;
        Assert.True(screen.Shareunlockpopup!.Isshareshown);
        // The stored mark is already there while the prompt is still unanswered, so it records the
        // showing and not the answer.
        Assert.Equal(ClassicProgress.True, c.Rig.Store.GetString(StoredKeys.Sharepopuplevel4));
        Assert.True(c.Rig.Press("Sharenobtn"));
        c.Rig.Seconds(1f);
        Assert.False(screen.Shareunlockpopup.Isshareshown);
        Assert.True(screen.Levelcompletegrp!.ActiveSelf);
    }

    [Fact]
    public void With_ten_trains_open_no_share_prompt_comes()
    {
        // Ten ones and a closing zero: ten open trains are enough to suppress the prompt, even
        // with another entry still locked.
        var c = StartClassic(level: 4, train: 0, open: 4, engines: "11111111110");
        UIcontrol.Obj!.LevelComplete!.SetActive(true);
        c.Rig.Seconds(1f);
        Assert.False(UIcontrol.Obj.LevelComplete.GetComponent<Levelcomplete>()!.Shareunlockpopup!.Isshareshown);
    }

    [Fact]
    public void The_classic_fail_panel_leads_back_to_the_classic_pages()
    {
        var c = StartClassic(level: 1, train: 0);
        var ui = UIcontrol.Obj!;
        ui.Levelfailset!.SetActive(true);
        c.Rig.Seconds(1f);
        Assert.NotNull(ui.Levelfailset.GetComponent<Levelfail>());
        Assert.True(c.Rig.Press("Home"));
        Assert.True(c.Rig.Host.RunUntil(() => c.Rig.Scene == "Menupage", 600));
        c.Rig.Seconds(1f);
        // A failed run lands on the main page, unlike a finished one, which returns to the cart
        // page.
        Assert.True(c.Shown("Mainpage"));
    }

    [Fact]
    public void The_complete_screen_works_by_keys_alone_and_escape_asks_rather_than_quits()
    {
        var c = StartClassic(level: 3, train: 0);
        var ui = UIcontrol.Obj!;
        ui.LevelComplete!.SetActive(true);
        c.Rig.Seconds(2.5f);
        var screen = ui.LevelComplete.GetComponent<Levelcomplete>()!;
        // The first Escape opens the quit question and the second closes it; neither may reach the
        // device's quit request.
        c.Key(Coaster.Runtime.Input.Key.Escape, 0.2f);
        Assert.False(c.Rig.Device.QuitRequested);
        Assert.True(screen.Quitpage!.ActiveSelf);
        c.Key(Coaster.Runtime.Input.Key.Escape, 0.2f);
        Assert.False(screen.Quitpage.ActiveSelf);
        var nav = ui.GetComponentInChildren<FocusNavigator>()!;
        void FocusOn(string name)
        {
            // Tab is pressed until the named control has focus, at most 20 times, so an
            // unreachable control fails the assertion below instead of looping forever.
            for (var i = 0; i < 20 && nav.Focused?.GameObject.Name != name; i++) c.Key(Coaster.Runtime.Input.Key.Tab, 0f);
            Assert.Equal(name, nav.Focused?.GameObject.Name);
        }
        FocusOn("Next");
        c.Key(Coaster.Runtime.Input.Key.Enter, 0.5f);
        Assert.True(screen.Ratepopup!.Israteshow);
        FocusOn("RateNo");
        c.Key(Coaster.Runtime.Input.Key.Enter, 0.1f);
        Assert.True(c.Rig.Host.RunUntil(() => c.Rig.Scene == "Menupage", 600));
    }
}
