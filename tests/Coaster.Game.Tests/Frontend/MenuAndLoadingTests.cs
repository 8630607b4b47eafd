/*
 * Plays the menu, the loading screens, the quit questions and the settings in a headless game,
 * moving frames and time forward by hand. Both classes have a Menu helper that stores Once and
 * opens the menu; a test that needs other stored values sets them before that. Waits are chosen to
 * fall just before or after a timed step, so a changed duration in the game calls for a changed
 * wait here. Restart makes a new rig on the same store and clock, which is how a second run of the
 * game is tested.
 */
using Coaster.Game.Frontend;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

[Collection("GameStatics")]
public sealed class MenuAndLoadingTests
{
    /// <summary>
    /// Takes a rig the caller has prepared, such as one with its own store or one from Restart, or
    /// makes a fresh one.
    /// </summary>
    private static FrontEndRig Menu(FrontEndRig? rig = null)
    {
        rig ??= new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        return rig.Open("Menu");
    }

    [Fact]
    public void The_first_menu_seeds_tickets_spin_and_settings_once()
    {
        var rig = Menu();
        Assert.Equal(15, rig.Tickets);
        Assert.Equal("no", rig.Store.GetString(StoredKeys.SpinDone));
        Assert.Equal(1, rig.Store.GetInt(StoredKeys.FirstRun));
        Assert.Equal(1, rig.Store.GetInt(StoredKeys.Music));
        // Sets the balance to 0 before the second run. Were the seeding to run again, the tickets
        // would be back at 15; 0 shows that it happened only once.
        rig.Store.SetInt(StoredKeys.TicketCount, 0);
        var again = Menu(rig.Restart());
        Assert.Equal(0, again.Tickets);
        Assert.Equal("0", again.Find<MenuRollerCoasterUiZeltro>().TicketsValue!.Text);
    }

    [Fact]
    public void The_entrance_slides_the_side_buttons_in_and_shows_play_at_5_2_s()
    {
        var rig = Menu();
        var play = rig.Object("TapToContinue");
        Assert.False(play.ActiveSelf);
        // The checks at 5.1 and 5.3 s of game time bracket the moment the play button appears, 5.2
        // s.
        rig.Host.RunUntilGameTime(5.1);
        Assert.False(play.ActiveSelf);
        rig.Host.RunUntilGameTime(5.3);
        Assert.True(play.ActiveSelf);
        Assert.Equal(-560f, rig.Object("SettingsBtn").GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        Assert.Equal(560f, rig.Object("MoreGames").GetComponent<RectTransform>()!.AnchoredPosition.X, 1);
        Assert.True(rig.Object("Light1").ActiveSelf);
    }

    [Fact]
    public void Back_from_the_paused_demo_opens_a_menu_whose_entrance_still_runs()
    {
        var rig = new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Open("Demo");
        // Holds the key for two frames and leaves it up for two, so the demo sees separate
        // presses.
        void Tap(Coaster.Runtime.Input.Key key)
        {
            rig.Host.Key(key, true);
            rig.Host.RunFrames(2);
            rig.Host.Key(key, false);
            rig.Host.RunFrames(2);
        }
        Tap(Coaster.Runtime.Input.Key.P);
        // Pausing stops game time. If the zero scale were carried into the menu, its timed
        // entrance would stand still and the play button would never come; the 6 s below leave
        // room for the 5.2 s it takes.
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Tap(Coaster.Runtime.Input.Key.Escape);
        Assert.Equal("Menu", rig.Scene);
        rig.Seconds(6f);
        Assert.True(rig.Object("TapToContinue").ActiveSelf, "the menu's play button never came");
    }

    [Theory]
    [InlineData("Spin And Earn Coins")]
    [InlineData("Watch Video And Earn")]
    public void A_menu_button_runs_one_handler_and_pays_nothing_by_itself(string name)
    {
        // With no advertising available no video can pay a reward, so any change in coins would
        // come from the button press itself.
        var rig = Menu(new FrontEndRig(ads: new LocalAdvertising(available: false)));
        var coins = rig.Coins;
        Assert.True(rig.Press(name));
        rig.Seconds(1f);
        Assert.Equal(coins, rig.Coins);
    }

    [Fact]
    public void A_player_at_0_tickets_earns_tickets_on_the_menu_and_starts_a_level_again()
    {
        var store = new Coaster.Runtime.Storage.MemoryStoredSettings();
        // A stored 0 must survive the first opening, even though FirstRun is not set: seeding may
        // not hand this player the 15 starting tickets.
        store.SetInt(StoredKeys.TicketCount, 0);
        var rig = Menu(new FrontEndRig(store));
        Assert.Equal(0, rig.Tickets);
        rig.Press("TicketsBtn");
        Assert.True(rig.Press("Ticket10MinBtn"));
        // The balance runs 0, then 2 from the timed gift, 3 after the video, and 2 again once the
        // level has taken one ticket.
        Assert.Equal(2, rig.Tickets);
        Assert.True(rig.Press("TicketVideoBtn"));
        rig.Seconds(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(3, rig.Tickets);
        rig.Press("TicketClose");
        rig.Seconds(5.5f);
        Assert.True(rig.Press("TapToContinue"));
        rig.Seconds(0.2f);
        Assert.Equal("ShipSelection", rig.Scene);
        // The free train, the first world, its first level and the ticket, then the loading screen.
        foreach (var button in new[] { "playBtn", "WorldSelectImg1", "SubmittBtn", "ConfirmBtn" })
        {
            // Gives each screen time to settle, since Press succeeds only on a button that is
            // live. The message names the scene on which the chain stopped.
            rig.Seconds(2.5f);
            Assert.True(rig.Press(button), button + " could not be pressed on " + rig.Scene);
        }
        rig.Seconds(LoadingScript.Seconds + 3f);
        Assert.Equal("Theme1", rig.Scene);
        Assert.Equal(2, rig.Tickets);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_loading_screen_fills_for_3_s_then_opens_the_chosen_world_with_its_level(int theme)
    {
        var rig = new FrontEndRig();
        // Set after the rig, whose constructor resets class-wide fields. The scene name is built
        // from themeNo, so 2 opens Theme2.
        LevelSelectionScript.themeNo = theme;
        LevelSelectionScript.levelIndexNo = 4;
        rig.Open("Loading", 1);
        var loading = rig.Find<LoadingScript>();
        rig.Host.RunUntilGameTime(1.5);
        // At half of the 3 s the counter must already stand between 60 and 95. The checks at 2.9
        // and 3.1 s then bracket the change of scene.
        Assert.InRange(loading.temp, 60, 95);
        Assert.EndsWith("%", loading.loadingPercentage!.Text, StringComparison.Ordinal);
        rig.Host.RunUntilGameTime(2.9);
        Assert.Equal("Loading", rig.Scene);
        rig.Host.RunUntilGameTime(3.1);
        Assert.Equal("Theme" + theme, rig.Scene);
        Assert.Equal(4, LevelSelectionScript.levelIndexNo);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_world_with_no_scene_sends_the_player_back_instead_of_loading_nothing(int theme)
    {
        var rig = new FrontEndRig();
        // Neither Theme0 nor Theme7 is a scene. The loading screen must log that name and go to
        // its fallback once its 3 s are over.
        LevelSelectionScript.themeNo = theme;
        rig.Open("Loading", 1);
        rig.Seconds(3.2f);
        Assert.Equal(LoadingScript.FallbackScene, rig.Scene);
        Assert.Contains(rig.Log.Lines, l => l.Contains("Loading: no scene Theme" + theme, StringComparison.Ordinal));
    }

    [Fact]
    public void The_older_loading_screen_stays_when_its_scene_name_is_no_scene()
    {
        var rig = new FrontEndRig();
        // Registers a scene with nothing but the loader and its text, so the older component can
        // be tested alone.
        rig.World.Scenes.Register("OldLoading", w =>
        {
            var go = new Coaster.Runtime.Scenes.GameObject(w, "Loader");
            go.AddComponent<Loading>().Loadingtext = go.AddComponent<UiText>();
        });
        rig.Open("OldLoading");
        rig.Seconds(0.6f);
        Assert.Equal("OldLoading", rig.Scene);
        Assert.StartsWith("Loading.", Loading.Obj!.Loadingtext!.Text, StringComparison.Ordinal);
        // Now the name is a real scene, and the two frames that Open runs are enough for the
        // loader to move on.
        Loading.Levelname = "Menu";
        rig.Open("OldLoading");
        Assert.Equal("Menu", rig.Scene);
    }

    [Fact]
    public void The_back_key_closes_the_open_pop_up_and_then_asks_to_leave()
    {
        var rig = Menu();
        rig.Press("SettingsBtn");
        rig.Seconds(0.4f);
        Assert.True(rig.Object("SettingsData").ActiveSelf);
        // The first Escape closes the settings and must not raise the exit question. After 0.6 s
        // for the closing, the second finds no pop-up open and asks.
        Tap(rig, Coaster.Runtime.Input.Key.Escape);
        rig.Seconds(0.6f);
        Assert.False(rig.Object("SettingPopup").ActiveSelf);
        Tap(rig, Coaster.Runtime.Input.Key.Escape);
        Assert.True(rig.Object("ExitPopup").ActiveSelf);
        Assert.True(rig.Press("ExitYes"));
        Assert.True(rig.Device.QuitRequested);
    }

    [Fact]
    public void The_window_close_asks_first_on_every_front_screen_and_a_second_close_means_it()
    {
        var rig = new FrontEndRig().Open("SplashScreen");
        rig.World.Input.RequestClose();
        rig.Host.Frame();
        // A true answer means that the game has taken up the close request and asks first. With
        // the question already showing, the second request gets false and the close goes ahead.
        Assert.True(rig.World.Input.TakeCloseAnswer());
        Assert.True(QuitPage.obj!.IsShown);
        rig.World.Input.RequestClose();
        rig.Host.Frame();
        Assert.False(rig.World.Input.TakeCloseAnswer());

        // The menu asks with its own ExitPopup and not with QuitPage, so it is checked separately,
        // in a new run.
        var menu = Menu(rig.Restart());
        menu.World.Input.RequestClose();
        menu.Host.Frame();
        Assert.True(menu.World.Input.TakeCloseAnswer());
        Assert.True(menu.Object("ExitPopup").ActiveSelf);
    }

    [Fact]
    public void One_quit_page_lives_across_scene_loads()
    {
        var rig = new FrontEndRig().Open("SplashScreen");
        var page = QuitPage.obj;
        rig.Open("Menu").Open("Loading", 1).Open("Menu");
        Assert.Same(page, QuitPage.obj);
        // Hidden pages are counted too, so a second copy created by a later scene would be found
        // even while it is not showing.
        Assert.Single(rig.World.FindObjectsOfType<QuitPage>(true));
    }

    /// <summary>
    /// One frame down and one frame up, so that two taps in a row count as two presses and not as
    /// one long one.
    /// </summary>
    private static void Tap(FrontEndRig rig, Coaster.Runtime.Input.Key key)
    {
        rig.Host.Key(key, true);
        rig.Host.Frame();
        rig.Host.Key(key, false);
        rig.Host.Frame();
    }
}

[Collection("GameStatics")]
public sealed class MenuSettingsTests
{
    /// <summary>
    /// The seed action runs before the menu opens, so the menu reads its values while it is being
    /// set up.
    /// </summary>
    private static FrontEndRig Menu(Action<Coaster.Runtime.Storage.IStoredSettings>? seed = null)
    {
        var rig = new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        seed?.Invoke(rig.Store);
        return rig.Open("Menu");
    }

    [Theory]
    [InlineData(7, 3, "MediumBtn", "ArrowBtn")]
    [InlineData(0, 1, "LowBtn", "TiltBtn")]
    [InlineData(2, 2, "HighBtn", "SteerBtn")]
    public void The_settings_show_the_stored_choice_and_odd_values_fall_to_medium_and_arrows(int quality, int control, string qualityOn, string controlOn)
    {
        // FirstRun is set as well, so the menu treats the store as already seeded and shows the
        // values given here.
        var rig = Menu(s => { s.SetInt(StoredKeys.FirstRun, 1); s.SetInt(StoredKeys.Quality, quality); s.SetInt(StoredKeys.Control, control); });
        var ui = rig.Find<MenuUi>();
        foreach (var (name, image) in new[] { ("LowBtn", ui.LowBtn), ("MediumBtn", ui.MediumBtn), ("HighBtn", ui.HighBtn), ("ArrowBtn", ui.ArrowBtn), ("TiltBtn", ui.TiltBtn), ("SteerBtn", ui.SteerBtn) })
        {
            // All six buttons share one "on" picture. For quality 7 and control 3, MediumBtn and
            // ArrowBtn must show it and the other four must not.
            var on = name == qualityOn || name == controlOn;
            Assert.True(on == (image!.Sprite == ui.low_ON), name);
        }
    }

    [Fact]
    public void The_wheel_mutes_the_music_and_closing_it_sets_the_menu_volume()
    {
        var rig = Menu();
        var music = SoundManager.instance!.BgSound!;
        // Starts from an audible volume, so the 0 that follows is the work of the wheel opening.
        music.Volume = 0.8f;
        rig.Press("Spin And Earn Coins");
        Assert.Equal(0f, music.Volume);
        Assert.True(rig.Press("CloseSpinAndWin"));
        Assert.Equal(MenuRollerCoasterUiZeltro.MusicVolume, music.Volume, 3);
        Assert.False(rig.Object("SpinCanvas").ActiveSelf);
    }

    [Fact]
    public void The_close_hint_shows_on_the_first_shop_opening_only()
    {
        var rig = Menu();
        rig.Press("CoinsBtn");
        Assert.True(rig.Object("CloseHelp").ActiveSelf);
        rig.Press("CoinsClose");
        // Lets the first shop finish closing before the second opens. The hint is shared by both
        // shops, so having seen it in one is enough to keep it hidden in the other.
        rig.Seconds(0.6f);
        rig.Press("TicketsBtn");
        Assert.False(rig.Object("CloseHelp").ActiveSelf);
        Assert.Equal(1, rig.Store.GetInt(StoredKeys.CloseHelp1));
    }

    [Fact]
    public void The_music_switch_changes_the_pictures_and_the_stored_setting()
    {
        var rig = Menu();
        rig.Press("SettingsBtn");
        rig.Seconds(0.4f);
        // The button is named for the state it shows, so pressing MusicOn turns the music off and
        // stores 0. The two buttons then swap, which is what makes MusicOff live for the press
        // back to 1.
        Assert.True(rig.Press("MusicOn"));
        Assert.Equal(0, rig.Store.GetInt(StoredKeys.Music));
        Assert.True(rig.Object("MusicOff").ActiveSelf);
        Assert.False(rig.Object("MusicOn").ActiveSelf);
        Assert.True(rig.Press("MusicOff"));
        Assert.Equal(1, rig.Store.GetInt(StoredKeys.Music));
    }
}
