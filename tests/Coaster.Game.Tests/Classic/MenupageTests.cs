/*
 * Drives the classic "Menupage" scene the way a player does, by taps at screen points, a drag and
 * keys, and feeds its name parsers odd input; a second class reaches the same scene from the main
 * menu. Each test that needs the scene opens its own ClassicRig and checks static Menupage fields,
 * the store and which page is shown. A page counts as shown when its height is within 0.01 of
 * zero, so a check made before the page transition has settled would fail. That is why page
 * changes wait about 1.6 s, while taps that stay on a page wait less.
 */
using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Content.Trains;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Input;

namespace Coaster.Game.Tests.Classic;

/// <summary>
/// Menupage, Upgradepage and Themeselection are reached through static members, so these tests must
/// not run in parallel with others of the collection.
/// </summary>
[Collection("GameStatics")]
public sealed class MenupageTests
{
    [Fact]
    public void Taps_by_screen_point_walk_every_page_and_back()
    {
        var c = new ClassicRig().Open();
        Assert.True(c.Shown("Mainpage"));

        c.Tap("Play");
        Assert.True(c.Shown("Themepage"));
        Assert.False(c.Shown("Mainpage"));

        c.Tap("Theme1");
        Assert.Equal(1, Menupage.Themeselected);
        Assert.True(c.Shown("Levelpage"));
        Assert.False(c.Shown("Themepage"));

        c.Tap("Level1");
        Assert.Equal(1, Menupage.Levelselected);
        Assert.True(c.Shown("Cartpage"));

        // The page stays put while the train changes, so a short wait is enough. Count is the
        // zero-based train index and goes 0, 1, 0 here.
        c.Tap("Next", 0.2f);
        Assert.Equal(1, Upgradepage.Obj!.Count);
        c.Tap("Previous", 0.2f);
        Assert.Equal(0, Upgradepage.Obj.Count);

        // The cash display doubles as the way into the store. It is opened from the cart page, and
        // Storeback must return there.
        c.Tap("Totalcash");
        Assert.True(c.Shown("Storepage"));
        Assert.Equal("Store", Menupage.obj!.storenavigation);
        c.Tap("Storenext", 0.7f);
        // The store pages lie side by side in one group: going on shifts the whole group 20 units
        // left, and going back returns it to 0.
        Assert.Equal(-20f, c.Rig.Object("Storegroup").Transform.Position.X, 2);
        c.Tap("Storeprevious", 0.7f);
        Assert.Equal(0f, c.Rig.Object("Storegroup").Transform.Position.X, 2);
        c.Tap("Storeback");
        Assert.True(c.Shown("Cartpage"));

        c.Tap("Upgradehome");
        Assert.True(c.Shown("Levelpage"));
        c.Tap("Backhome");
        Assert.True(c.Shown("Themepage"));
        c.Tap("Themebackhome");
        Assert.True(c.Shown("Mainpage"));

        c.Tap("Settings");
        Assert.True(c.Shown("Settingspage"));
        c.Tap("Sound", 0.2f);
        Assert.True(Menupage.Ismute);
        Assert.All(Menupage.obj.Allaudio, a => Assert.Equal(0f, a.Volume));
        // Live throws when no active object has the name, so this line already fails inside Live
        // if the icon is hidden.
        Assert.True(c.Live("Unmutetex").ActiveSelf);
        c.Tap("Sound", 0.2f);
        Assert.False(Menupage.Ismute);
        c.Tap("Home");
        Assert.True(c.Shown("Mainpage"));

        c.Tap("Exitclassic", 0.2f);
        Assert.Equal("Menu", c.Rig.Scene);
    }

    [Fact]
    public void A_tap_between_objects_or_on_a_locked_level_does_nothing()
    {
        var c = new ClassicRig().Open();
        // A point in the bottom left corner, where no control is drawn.
        c.TapAt(new Vector2(5, 5));
        c.Rig.Seconds(1.5f);
        Assert.True(c.Shown("Mainpage"));
        c.Tap("Play");
        c.Tap("Theme1");
        // Level 2 is locked on a fresh start: its collider is off, so the tap passes through.
        var before = Menupage.Levelselected;
        // Tap aims at the place where the locked button is drawn, so the press does land on it.
        // The selection is compared with its earlier value because the field is static.
        c.Tap("Level2");
        Assert.Equal(before, Menupage.Levelselected);
        Assert.True(c.Shown("Levelpage"));
    }

    [Fact]
    public void A_drag_scrolls_the_level_grid_within_its_limits_and_is_no_tap()
    {
        var c = new ClassicRig().Open();
        c.Tap("Play");
        c.Tap("Theme1");
        var set = c.Rig.Object("Levelset");
        // The drag starts at the height of the level buttons, so it begins on the grid's row.
        var from = new Vector2(1250, c.PointOf("Level1").Y);
        c.Rig.Host.PointerDown(from);
        c.Rig.Host.RunFrames(1);
        for (var i = 1; i <= 30; i++)
        {
            // Thirty steps of 100 pixels pull 3000 pixels to the left, far past the edge of the
            // screen, so that the grid runs into its limit.
            c.Rig.Host.PointerMove(from - new Vector2(100 * i, 0));
            c.Rig.Host.RunFrames(1);
        }
        c.Rig.Seconds(1.5f);
        c.Rig.Host.PointerUp();
        c.Rig.Host.RunFrames(2);
        // The grid rests at its left limit however far the pointer went; the check rounds to one
        // decimal.
        Assert.Equal(-48f, set.Transform.LocalPosition.X, 1);
        Assert.True(c.Shown("Levelpage"));
        // Level names yield 1 to 21, so 45 cannot come from a button: the release at the end of
        // the drag was not taken as a tap.
        Assert.Equal(45, Menupage.Levelselected);
    }

    /// <summary>
    /// Near misses for a prefix-and-number parser: numbers just out of range (0, 22), one too large
    /// for an int, signs, spaces, wrong case, and real object names that share the prefix. Some
    /// target library habits: char.IsDigit accepts the Arabic and full-width digits, and int.Parse
    /// by default tolerates surrounding white space and trailing null characters, so a loose parser
    /// would read "Theme1\n" as 1.
    /// </summary>
    public static TheoryData<string> HostileNames() => new()
    {
        "Level", "Levelset", "Levelnumber", "Level0", "Level22", "Level-1", "Level 3", "Level3x", "Level99999999999",
        "Level٣", "Level３", "LEVEL3", "level3", "", "L", "Theme", "Themebackhome", "Theme0", "Theme9", "ThemeX", "Lockedtheme",
        "Lockedtheme0", "Lockedtheme12", "LockedthemeX", "Themebg", "Lock", "Levelpage", new string('9', 5000), "Level\0", "Theme1\n",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_hostile_object_name_never_crashes_the_parsers_and_picks_nothing(string name)
    {
        // Every name must be refused by all three parsers, including names that belong to another
        // one's prefix.
        Assert.Null(ClassicProgress.LevelButton(name));
        Assert.Null(ClassicProgress.OpenThemeEntry(name));
        Assert.Null(ClassicProgress.LockedThemeEntry(name));
    }

    [Fact]
    public void Hostile_names_tapped_on_the_real_pages_change_nothing()
    {
        var c = new ClassicRig().Open();
        c.Tap("Play");
        c.Tap("Theme1");
        foreach (var row in HostileNames())
        {
            // Press takes the name directly, so the handler is tested even with names that no
            // object in the scene carries.
            Menupage.obj!.Press(row);
            c.Rig.Host.RunFrames(1);
        }
        Assert.Equal(45, Menupage.Levelselected);
        Assert.Equal(1, Menupage.Themeselected);
        Assert.True(c.Shown("Levelpage"));
        // The counter-check: proper names at both ends of the range, 1 and 21, still parse, so the
        // refusals do not come from a parser that rejects everything.
        Assert.Equal(new[] { 1, 21, 1, 21 }, new[] { ClassicProgress.LevelButton("Level1")!.Value, ClassicProgress.LevelButton("Level21")!.Value,
            ClassicProgress.OpenThemeEntry("Theme1")!.Value, ClassicProgress.LevelButton("Level21")!.Value });
    }

    [Fact]
    public void The_theme_page_opens_a_theme_at_its_star_price_and_keeps_themes_without_scenes_locked()
    {
        var c = new ClassicRig();
        c.Rig.Store.SetInt(StoredKeys.Collectedstars, 10);
        c.Open();
        c.Tap("Play");
        var page = Themeselection.Obj!;
        // Index 1 is theme 2; the label reads stars held, a slash, then the price.
        Assert.Equal("10/" + page.Themeunlcokprice[1], page.Themestarstext[1]!.Text);
        Assert.True(c.Live("Lockedtheme2").ActiveInHierarchy);

        // The stars change while the page is open, so the tap has to judge by the stored amount of
        // that moment and not by the 10 it opened with.
        c.Rig.Store.SetInt(StoredKeys.Collectedstars, 1000);
        c.Tap("Lockedtheme2", 0.3f);
        // One character per theme, in order: themes 1 and 2 are open, 3 and 4 are locked.
        Assert.Equal("1100", c.Rig.Store.GetString(StoredKeys.Themeunlocked));
        Assert.True(c.Live("Theme2").ActiveInHierarchy);
        // Enough stars for every theme: the two without a level scene still do not open, by tap or by the automatic rule.
        c.Tap("Lockedtheme3", 0.3f);
        // Runs the automatic unlocking by hand, so both routes are tried before the stored string
        // is checked again.
        page.Themesup();
        c.Rig.Seconds(1f);
        Assert.Equal("1100", c.Rig.Store.GetString(StoredKeys.Themeunlocked));
        Assert.True(c.Live("Lockedtheme4").ActiveInHierarchy);
    }

    [Fact]
    public void Escape_is_the_shown_page_s_back_control_and_leaves_from_the_main_page()
    {
        var c = new ClassicRig().Open();
        c.Tap("Play");
        c.Key(Key.Escape, 1.6f);
        Assert.True(c.Shown("Mainpage"));
        // From the main page Escape changes the scene instead of sliding a page, so only a short
        // wait follows.
        c.Key(Key.Escape, 0.2f);
        Assert.Equal("Menu", c.Rig.Scene);
    }

    [Fact]
    public void The_keyboard_reaches_each_page_by_focus_and_enter()
    {
        var c = new ClassicRig().Open();
        var focus = c.Rig.World.FindObjectOfType<ClassicFocus>()!;
        // Tab goes through the main page's tappable objects in reading order.
        Assert.Equal(new[] { "Exitclassic", "Play", "Settings" }, focus.Reachable().Select(g => g.Name));
        void FocusOn(string name)
        {
            // At most 40 Tabs, so a control that cannot be reached fails the assertion below and
            // does not hang the test.
            for (var i = 0; i < 40 && focus.Focused?.Name != name; i++) c.Key(Key.Tab, 0f);
            Assert.Equal(name, focus.Focused?.Name);
        }
        FocusOn("Play");
        // The frame around the focused object shows where Enter acts.
        var ring = c.Rig.Object("Focusring");
        Assert.True(ring.ActiveInHierarchy);
        // Both positions are compared as screen pixels, with two pixels of tolerance, because the
        // player sees the frame and the button through the camera.
        Assert.True(Vector2.Distance(c.PointOf("Play"), new Vector2(c.Cam.WorldToScreenPoint(ring.Transform.Position).X, c.Cam.WorldToScreenPoint(ring.Transform.Position).Y)) < 2f);
        c.Key(Key.Enter, 1.6f);
        Assert.True(c.Shown("Themepage"));
        FocusOn("Theme1");
        c.Key(Key.Enter, 1.6f);
        Assert.True(c.Shown("Levelpage"));
        FocusOn("Level1");
        c.Key(Key.Enter, 1.6f);
        Assert.True(c.Shown("Cartpage"));
        // An arrow key may move the focus, but must not lose it.
        c.Key(Key.Right, 0f);
        Assert.NotNull(focus.Focused);
        FocusOn("Totalcash");
        c.Key(Key.Enter, 1.6f);
        Assert.True(c.Shown("Storepage"));
        c.Key(Key.Escape, 1.6f);
        Assert.True(c.Shown("Cartpage"));
        // Three presses climb one page each: cart to levels, levels to themes, themes to the main
        // page.
        c.Key(Key.Escape, 1.6f);
        c.Key(Key.Escape, 1.6f);
        c.Key(Key.Escape, 1.6f);
        Assert.True(c.Shown("Mainpage"));
        FocusOn("Settings");
        c.Key(Key.Enter, 1.6f);
        Assert.True(c.Shown("Settingspage"));
        FocusOn("Sound");
        c.Key(Key.Enter, 0.1f);
        Assert.True(Menupage.Ismute);
    }

    [Fact]
    public void Every_classic_text_exists_in_all_fifteen_languages_and_differs_from_english_somewhere()
    {
        var table = Coaster.Game.Localisation.TextTable.Shared(new Coaster.Runtime.Services.MemoryLog());
        foreach (var key in Coaster.Game.Localisation.ClassicTextKeys.All)
        {
            // Languages are numbered from 1 to 15, not from 0.
            var texts = Enumerable.Range(1, 15).Select(l => table.Get(l, key)).ToList();
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
            // At least four different texts among the fifteen are required. Some languages may
            // share a word, but a key filled with English throughout fails.
            Assert.True(texts.Distinct().Count() > 3, key + " is hardly translated");
        }
        // Each train needs its own cost entry on the upgrade page, so a train added to
        // TrainBuilder without one is caught here.
        Assert.Equal(TrainBuilder.Trains.Count, new ClassicRig().Open().Rig.World.FindObjectOfType<Upgradepage>()!.Costdetails.Count);
    }
}

/// <summary>
/// Shares the collection because it ends in the same scene with the same static state.
/// </summary>
[Collection("GameStatics")]
public sealed class ClassicEntryTests
{
    [Fact]
    public void The_main_menu_s_help_page_leads_to_the_classic_pages_by_keyboard_alone()
    {
        var rig = new Coaster.Game.Tests.Frontend.FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Open("Menu");
        // The menu gets 5.5 s of game time before the navigator is looked up and the first key is
        // sent.
        rig.Host.RunUntilGameTime(5.5);
        var nav = rig.World.FindObjectOfType<Coaster.Runtime.Ui.FocusNavigator>()!;
        // The key is held for one frame and then left up for two, so that repeated calls count as
        // separate presses.
        void Tap(Key key)
        {
            rig.Host.Key(key, true);
            rig.Host.RunFrames(1);
            rig.Host.Key(key, false);
            rig.Host.RunFrames(2);
        }
        void FocusOn(string name)
        {
            // The focus may still be empty, hence the null-tolerant comparison; 60 Tabs bound the
            // search.
            for (var i = 0; i < 60 && nav.Focused?.GameObject.Name != name; i++) Tap(Key.Tab);
            Assert.Equal(name, nav.Focused?.GameObject.Name);
        }
        FocusOn("HelpMenuRun");
        Tap(Key.Enter);
        // Time for the help page to appear; its classic button is searched for only afterwards.
        rig.Seconds(0.6f);
        FocusOn("ClassicBtn");
        Tap(Key.Enter);
        rig.Host.RunFrames(3);
        Assert.Equal("Menupage", rig.Scene);
    }
}
