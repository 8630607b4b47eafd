/*
 * Checks the in-level controller UIcontrol by running a whole level headless and reading what it
 * leaves on screen, in the store, in the log and on the clock. A test builds a LevelFixture, moves
 * it forward, acts through Tap or a direct call on level.Ui, then asserts. Time moves in two ways:
 * RunTo takes an absolute game time, which stands still while TimeScale is 0, and Host.RunSeconds
 * or Host.Frame go on regardless. Session values that outlive a scene reload (Leveltargetsaved,
 * Savepointpos, Engine.Campos, Obj) are static, so they are reset before a case and the class
 * shares a collection with the others that touch them. CountingAds wraps the local video service
 * to show when a controller is subscribed to it.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelSession;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the game keeps its session in static members that another test would overwrite.
/// </summary>
[Collection("GameStatics")]
public sealed class UIcontrolTests
{
    /// <summary>
    /// xUnit makes a new instance for every case, theory rows included, so this runs before each
    /// one and no case sees the statics left by the case before.
    /// </summary>
    public UIcontrolTests() => LevelFixture.ResetStatics();

    /// <summary>
    /// A fresh start waits 5 s, while a start with either Campos or Savepointpos set waits only 2
    /// s. The checks fall 0.1 s on each side of that moment, for instance at 4.9 s and 5.1 s.
    /// </summary>
    [Theory]
    [InlineData("fresh", 5.0)]
    [InlineData("camera snapshot", 2.0)]
    [InlineData("save point", 2.0)]
    public void Driving_controls_show_after_the_opening_pause(string start, double delay)
    {
        var level = new LevelFixture(build: _ =>
        {
            // Either static on its own must be enough for the short opening, so a row sets one and
            // leaves the other at zero. The "fresh" row sets neither.
            if (start == "camera snapshot") Engine.Campos = new Vector3(1, 2, 3);
            if (start == "save point") UIcontrol.Savepointpos = new Vector3(4, 0, 4);
        });
        level.RunTo(delay - 0.1);
        Assert.False(level.Ui.Verticalset!.ActiveSelf);
        Assert.False(level.Ui.Horizontalset!.ActiveSelf);
        // Isintro tells the long opening from the short one: it is true before the delay only on a
        // fresh start, and false for all rows afterwards.
        Assert.Equal(start == "fresh", level.Ui.Isintro);
        level.RunTo(delay + 0.1);
        foreach (var go in new[] { level.Ui.Controlset, level.Ui.Verticalset, level.Ui.Horizontalset, level.Ui.Coins, level.Ui.Ticket, level.Ui.Timertext!.GameObject })
            Assert.True(go!.ActiveSelf, go.Name);
        Assert.False(level.Ui.Isintro);
    }

    [Fact]
    public void A_sixty_second_limit_shows_0_59_at_once_and_runs_out_on_the_61st_tick()
    {
        // The first tick comes with the first frame and takes a second off before showing, hence
        // 0:59 at once. Ticks at 0 to 59 s make sixty, so 0:00 shows at 59.5 s, and the 61st tick
        // at 60 s finds nothing left.
        var level = new LevelFixture(timeLimit: 60f);
        level.Host.Frame();
        Assert.Equal("0:59", level.Ui.Timertext!.Text);
        level.RunTo(59.5);
        Assert.Equal("0:00", level.Ui.Timertext.Text);
        // Reaching 0:00 is not yet a loss; the level has one more second before the time is up.
        Assert.DoesNotContain("Time up", level.Log.Lines);
        level.RunTo(60.5);
        // Single also catches a clock that keeps ticking and reports the end twice, and the next
        // line checks that the repeating call itself is gone.
        Assert.Single(level.Log.Lines, l => l == "Time up");
        Assert.False(level.Ui.IsInvoking(nameof(UIcontrol.Settimer)));
        Assert.Equal("0:00", level.Ui.Timertext.Text);
    }

    /// <summary>
    /// The first tick has already taken one second: 65 becomes 64, shown as 1:04, and 10 becomes 9,
    /// shown as 0:09. With 600.5 the remaining 599.5 is cut down to 9:59 and not rounded up to
    /// 10:00.
    /// </summary>
    [Theory]
    [InlineData(65f, "1:04")]
    [InlineData(600.5f, "9:59")]
    [InlineData(10f, "0:09")]
    public void The_timer_shows_minutes_and_two_digit_seconds(float limit, string shown)
    {
        var level = new LevelFixture(timeLimit: limit);
        level.Host.Frame();
        Assert.Equal(shown, level.Ui.Timertext!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zero_limit_fails_on_the_first_tick_unless_a_tutorial_runs(bool tutorial)
    {
        var level = new LevelFixture(timeLimit: 0f, build: w =>
        {
            w.Instantiate(LevelFixture.TrainPrefab, Vector3.Zero, Quaternion.Identity);
            // A tutorial is recognised by the static Helplevel.Obj, so the component is assigned
            // to it by hand. The reset in the constructor keeps it from reaching the next case.
            if (tutorial) Helplevel.Obj = new GameObject(w, "Tutorial").AddComponent<Helplevel>();
        });
        level.Host.Frame();
        // Both rows log the end and stop the timer; they part only in what follows, so the fail
        // screen is looked at after its 2 s wait.
        Assert.Contains("Time up", level.Log.Lines);
        Assert.False(level.Ui.IsInvoking(nameof(UIcontrol.Settimer)));
        level.RunTo(2.5);
        // Failing shows the fail screen 2 s later; a tutorial only stops the clock.
        Assert.Equal(!tutorial, level.Ui.Levelfailset!.ActiveSelf);
    }

    [Fact]
    public void The_camera_button_cycles_chase_side_orbit_and_shows_zoom_only_on_orbit()
    {
        var level = new LevelFixture(build: w => new GameObject(w, "Main Camera").AddComponent<Camfollow>());
        // Runs past the 5 s opening, so the camera has settled on view 1 before the first tap.
        level.RunTo(6.5);
        var cam = Camfollow.Obj!;
        Assert.Equal(1, cam.Camview);
        var seen = new List<(int View, bool Plus, bool Minus)>();
        // Four taps and not three, so that the step from the last view back to 1 is followed by a
        // normal step to 2. Only view 3 has the zoom buttons.
        for (var i = 0; i < 4; i++)
        {
            level.Tap("CameraBtn");
            seen.Add((cam.Camview, level.Ui.Camplus!.ActiveSelf, level.Ui.Camminus!.ActiveSelf));
        }
        Assert.Equal([(2, false, false), (3, true, true), (1, false, false), (2, false, false)], seen);

        // A view outside 1 to 3 must fall back to 1 and not count on to 6.
        cam.Camview = 5;
        level.Ui.CameraChange();
        Assert.Equal(1, cam.Camview);

        // Zoom is tried on view 3, the one that shows its buttons. Two steps in one direction and
        // one back leave a net change of 1, so a step is 1 either way.
        cam.Camview = 3;
        var before = cam.Camvalue;
        level.Ui.CamplusBtn();
        level.Ui.CamplusBtn();
        level.Ui.CamminusBtn();
        Assert.Equal(before + 1f, cam.Camvalue);
    }

    [Fact]
    public void Retry_without_tickets_shows_the_notice_keeps_the_scene_and_runs_the_clock()
    {
        var level = new LevelFixture(tickets: 0);
        level.RunTo(1);
        var ui = level.Ui;
        // Generation is compared later to show that no scene was loaded, along with the controller
        // still being the same object.
        var generation = level.World.Scenes.Generation;
        // The clock is frozen first, as in a pause, so that the value of 1 below can come only
        // from the retry.
        level.World.Clock.TimeScale = 0f;
        ui.RetryBtnClick();
        // A few frames give a reload that was wrongly asked for the time to happen before the
        // scene is checked.
        level.Host.RunFrames(3);
        Assert.True(ui.NoTickets!.ActiveSelf);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        Assert.Equal(generation, level.World.Scenes.Generation);
        Assert.Same(ui, UIcontrol.Obj);
        Assert.Equal(0, level.Store(StoredKeys.TicketCount));
        level.Tap("NoTicketsOk");
        Assert.False(ui.NoTickets.ActiveSelf);
    }

    [Fact]
    public void Retry_with_tickets_reloads_fresh_and_spends_one()
    {
        var level = new LevelFixture(tickets: 3);
        level.RunTo(1);
        var ui = level.Ui;
        // The three session values are given non-zero contents so that clearing them shows; at
        // their defaults the checks below would pass without any reset.
        UIcontrol.Leveltargetsaved = 2;
        UIcontrol.Savepointpos = new Vector3(1, 1, 1);
        Engine.Campos = new Vector3(2, 2, 2);
        level.World.Clock.TimeScale = 0f;
        ui.PauseBtnClick();
        // The pop-up opens on real time even with the clock frozen.
        level.Host.RunSeconds(0.5f);
        level.Tap("RetryBtn");
        // The reload is finished only after a further frame, so the new controller is looked at
        // after this one.
        level.Host.Frame();
        // The local ui still refers to the controller from before the reload, which must be
        // destroyed. Later checks read level.Ui again to reach the one that replaced it.
        Assert.NotSame(ui, UIcontrol.Obj);
        Assert.True(ui.IsDestroyed);
        Assert.Equal(2, level.Store(StoredKeys.TicketCount));
        Assert.Equal("2", level.Ui.TicketsValue!.Text);
        Assert.Equal(0, UIcontrol.Leveltargetsaved);
        Assert.Equal(Vector3.Zero, UIcontrol.Savepointpos);
        Assert.Equal(Vector3.Zero, Engine.Campos);
        // With Campos and Savepointpos cleared, the new level counts as a fresh start and plays
        // the long opening again.
        Assert.True(level.Ui.Isintro);
    }

    /// <summary>
    /// From 1000 coins and 5 tickets, button 1 adds 500 coins and button 2 adds one ticket. Button
    /// 7 stands for no reward, so the video plays and both amounts stay.
    /// </summary>
    [Theory]
    [InlineData(1, 1500, 5)]
    [InlineData(2, 1000, 6)]
    [InlineData(7, 1000, 5)]
    public void A_granted_video_pays_what_its_button_asked_for(int button, int coins, int tickets)
    {
        var level = new LevelFixture(tickets: 5);
        level.RunTo(1);
        level.Ui.WatchVideo(button);
        // The reward arrives at the end of the video, so the run goes half a second past its
        // length.
        level.Host.RunSeconds(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(coins, level.Store(StoredKeys.TotalCoins));
        Assert.Equal(tickets, level.Store(StoredKeys.TicketCount));
        // The labels must follow the store without a reload, so the text on screen is compared as
        // well as the saved numbers.
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Ui.CoinsValue!.Text);
        Assert.Equal(tickets.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Ui.TicketsValue!.Text);
    }

    [Fact]
    public void A_granted_continue_reloads_the_level_keeping_the_ride_count()
    {
        var ads = new CountingAds();
        var level = new LevelFixture(ads: ads);
        level.RunTo(1);
        var ui = level.Ui;
        ui.Continuepage!.SetActive(true);
        // These two are what a continue has to carry over: the count returns as Checkleveltarget
        // in the new level, and a non-zero Campos makes it skip the long opening. A retry clears
        // both.
        UIcontrol.Leveltargetsaved = 2;
        Engine.Campos = new Vector3(3, 3, 3);
        // The service is listened to only while a video is owed.
        Assert.Equal(0, ads.Handlers);
        ui.WatchVideo(0);
        // Asking for the video is what subscribes the controller, and once only; a second handler
        // would pay the reward twice.
        Assert.Equal(1, ads.RewardHandlers);
        level.Host.RunSeconds(LocalAdvertising.VideoSeconds + 0.2f);
        level.Host.Frame();
        Assert.True(ui.IsDestroyed);
        Assert.Equal(2, level.Ui.Checkleveltarget);
        Assert.False(level.Ui.Isintro);
        // The old controller let go of the service as it paid, and the new one owes nothing yet.
        Assert.Equal(0, ads.Handlers);
    }

    [Fact]
    public void No_video_available_pays_nothing_but_still_clicks()
    {
        var ads = new CountingAds();
        var level = new LevelFixture(ads: ads);
        level.RunTo(1);
        // Availability is withdrawn only after the level is running, so the refusal is met at the
        // button press and not during start-up.
        ads.Inner.Available = false;
        // Clicks are counted before the press because History holds every sound so far; only the
        // difference of one belongs to this button.
        var clicks = level.World.Audio.History.Count(h => h.Clip == "BUTTON");
        level.Ui.WatchVideo(1);
        level.Host.RunSeconds(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(1000, level.Store(StoredKeys.TotalCoins));
        Assert.False(ads.Inner.IsShowing);
        Assert.Equal(clicks + 1, level.World.Audio.History.Count(h => h.Clip == "BUTTON"));
    }

    /// <summary>
    /// The rows mix the two ways a level ends, the two ways to ask to leave (Escape or closing the
    /// window) and the three answers. Escape as an answer means the same as No.
    /// </summary>
    [Theory]
    [InlineData("fail screen", "Escape", "QuitYes")]
    [InlineData("complete", "Escape", "QuitYes")]
    [InlineData("fail screen", "close", "QuitNo")]
    [InlineData("complete", "Escape", "QuitNo")]
    [InlineData("complete", "close", "Escape")]
    public void Once_the_level_is_over_the_back_action_asks_first_and_Yes_quits(string over, string back, string answer)
    {
        var level = new LevelFixture();
        level.RunTo(1);
        if (over == "fail screen") level.Ui.Levelfailset!.SetActive(true);
        else level.Ui.Islevelcomplete = true;
        // The clock is remembered instead of assumed to be 1, since declining must bring back
        // whatever rate the end of the level had.
        var clock = level.World.Clock.TimeScale;
        if (back == "Escape") level.World.Input.SetKey(Coaster.Runtime.Input.Key.Escape, true);
        else level.World.Input.RequestClose();
        level.Host.Frame();
        // The key is released and a frame run, so that Escape as the answer counts as a new press
        // and not as the first one still held.
        level.World.Input.SetKey(Coaster.Runtime.Input.Key.Escape, false);
        level.Host.Frame();

        Assert.False(level.World.Services.Device.QuitRequested);
        Assert.True(level.Ui.Quitpage!.ActiveSelf);
        // The ride is over: no "your ride will be lost" under the question.
        Assert.False(level.Ui.Quitpage.Transform.Find("QuitCard/Body")!.GameObject.ActiveSelf);
        if (answer == "Escape")
        {
            level.World.Input.SetKey(Coaster.Runtime.Input.Key.Escape, true);
            level.Host.Frame();
        }
        else level.Tap(answer);
        level.Host.Frame();

        // Only Yes may reach the device; the remaining checks are about going back to the end
        // screen, so the Yes rows stop here.
        Assert.Equal(answer == "QuitYes", level.World.Services.Device.QuitRequested);
        if (answer == "QuitYes") return;
        Assert.False(level.Ui.Quitpage.ActiveSelf);
        Assert.Equal(clock, level.World.Clock.TimeScale);
        // The end screen stays as it was: no driving controls come back over it.
        Assert.False(level.Ui.Verticalset!.ActiveInHierarchy);
        // Only the fail rows have a screen to look at, because the complete rows merely set the
        // Islevelcomplete flag.
        if (over == "fail screen") Assert.True(level.Ui.Levelfailset!.ActiveSelf);
    }

    [Fact]
    public void The_quit_prompt_freezes_and_closing_it_resumes_the_ride()
    {
        var level = new LevelFixture();
        // Half a second past the opening, so the driving controls are on screen and their hiding
        // and return can be seen.
        level.RunTo(5.5);
        var ui = level.Ui;
        ui.Quitpagefunc();
        Assert.True(ui.Quitpage!.ActiveSelf);
        Assert.Equal(0f, level.World.Clock.TimeScale);
        Assert.False(ui.Verticalset!.ActiveSelf);
        Assert.All(ui.Allaudio, s => Assert.Equal(0f, s.Volume));
        level.Tap("QuitNo");
        Assert.False(ui.Quitpage.ActiveSelf);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        Assert.True(ui.Verticalset.ActiveSelf);
        Assert.False(level.World.Services.Device.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_quit_prompt_over_the_crash_screen_leaves_it_as_it_was(bool byEscape)
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        var ui = level.Ui;
        // What a crash leaves on screen: the continue offer, no driving controls.
        ui.Controlset!.SetActive(false);
        ui.Horizontalset!.SetActive(false);
        ui.Verticalset!.SetActive(false);
        ui.Timertext!.GameObject.SetActive(false);
        ui.Continuepage!.SetActive(true);

        ui.Quitpagefunc();
        Assert.True(ui.Quitpage!.ActiveSelf);
        // Quitpagefunc works as a toggle: called while the prompt is open, it closes it, which is
        // the path Escape takes.
        if (byEscape) ui.Quitpagefunc();
        else level.Tap("QuitNo");

        Assert.False(ui.Quitpage.ActiveSelf);
        Assert.True(ui.Continuepage.ActiveSelf);
        Assert.False(ui.Controlset.ActiveSelf);
        Assert.False(ui.Horizontalset.ActiveSelf);
        Assert.False(ui.Verticalset.ActiveSelf);
        Assert.False(ui.Timertext.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_quit_prompt_while_paused_keeps_the_clock_frozen()
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        var ui = level.Ui;
        level.Tap("Pausebtn");
        // The pause freezes the clock 1 s after the press, so 1.2 s is enough to be in the frozen
        // state.
        level.Host.RunSeconds(1.2f);
        Assert.Equal(0f, level.World.Clock.TimeScale);
        // The first call opens the prompt over the pause and the second closes it. The clock must
        // return to 0, the value it had before, and not to 1.
        ui.Quitpagefunc();
        ui.Quitpagefunc();
        Assert.False(ui.Quitpage!.ActiveSelf);
        Assert.Equal(0f, level.World.Clock.TimeScale);
        Assert.True(ui.Pauseset!.ActiveSelf);
        Assert.False(ui.Verticalset!.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_a_second_after_the_press_and_resume_restores_the_controls()
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        var ui = level.Ui;
        var pressed = level.World.Clock.Time;
        level.Tap("Pausebtn");
        Assert.True(ui.Pauseset!.ActiveSelf);
        // Up to the freeze the pause page is open but the ride goes on, so game time still
        // advances and RunTo can be used here.
        level.RunTo(pressed + 0.9);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        Assert.True(ui.Verticalset!.ActiveSelf);
        // From here game time stops on the way, so the remaining wait is given to the host: 0.9 s
        // and 0.3 s make 1.2 s, just past the freeze.
        level.Host.RunSeconds(0.3f);
        Assert.Equal(0f, level.World.Clock.TimeScale);
        Assert.False(ui.Verticalset.ActiveSelf);
        Assert.False(ui.Timertext!.GameObject.ActiveSelf);

        level.Tap("ResumeBtn");
        Assert.Equal(1f, level.World.Clock.TimeScale);
        // The clock resumes at once, but the pause page needs a moment to close, so it is checked
        // only after half a second.
        level.Host.RunSeconds(0.5f);
        Assert.False(ui.Pauseset.ActiveSelf);
        foreach (var go in new[] { ui.Horizontalset, ui.Verticalset, ui.Pausebtn, ui.CameraBtn, ui.Controlset, ui.Timertext.GameObject })
            Assert.True(go!.ActiveSelf, go.Name);
    }

    [Fact]
    public void A_resume_within_the_second_before_the_freeze_keeps_the_game_running()
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        var ui = level.Ui;
        var pressed = level.World.Clock.Time;
        level.Tap("Pausebtn");
        level.RunTo(pressed + 0.5);
        // The freeze set going by the pause press is still half a second away, and resuming has to
        // call it off; otherwise the game would stop with no pause page to leave it by.
        level.Tap("ResumeBtn");

        // Real seconds, since a frozen clock would stop game time too: just past 1 s, then 3 s after the press.
        level.Host.RunSeconds(0.6f);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        level.Host.RunSeconds(1.9f);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        Assert.False(ui.Pauseset!.ActiveSelf);
        Assert.True(ui.Verticalset!.ActiveSelf);
    }

    [Fact]
    public void The_coin_shop_opens_with_a_close_hint_the_first_time_only()
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        var ui = level.Ui;
        level.Tap("CoinsBtn");
        Assert.True(ui.PopUpBg!.ActiveSelf);
        Assert.True(ui.CoinsPopUp!.ActiveSelf);
        Assert.True(ui.CoinsBtns!.ActiveSelf);
        Assert.True(ui.CloseHelp!.ActiveSelf);
        // Both shop buttons are locked while a pop-up is open, so a second one cannot be opened
        // over it; closing unlocks them again.
        Assert.False(ui.Coins!.GetComponent<Button>()!.Interactable);
        Assert.False(ui.Ticket!.GetComponent<Button>()!.Interactable);
        // The stored flag is what limits the hint to the first time, as the ticket pop-up further
        // down shows by opening without it.
        Assert.Equal(1, level.Store(StoredKeys.CloseHelp3));

        level.Host.RunSeconds(0.5f);
        level.Tap("CoinsClose");
        // Closing happens in two steps: the buttons and the hint go at once, while the panel and
        // its background stay until the closing movement is over, 0.6 s later.
        Assert.False(ui.CoinsBtns.ActiveSelf);
        Assert.False(ui.CloseHelp.ActiveSelf);
        Assert.True(ui.CoinsPopUp.ActiveSelf);
        Assert.True(ui.Coins.GetComponent<Button>()!.Interactable);
        level.Host.RunSeconds(0.6f);
        Assert.False(ui.CoinsPopUp.ActiveSelf);
        Assert.False(ui.PopUpBg.ActiveSelf);

        level.Tap("TicketsBtn");
        Assert.True(ui.TicketPopup!.ActiveSelf);
        Assert.False(ui.CloseHelp.ActiveSelf);

        // Names are matched exactly: an unknown name does nothing, and neither does the right one
        // in lower case.
        ui.onButtonClick("Nothing");
        ui.onButtonClick("coinsbtn");
        Assert.False(ui.CoinsPopUp.ActiveSelf);
    }

    [Fact]
    public void The_shop_video_button_pays_coins()
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        level.Tap("CoinsBtn");
        level.Host.RunSeconds(0.5f);
        // Goes through the shop's own button and not WatchVideo, so the wiring from button to
        // reward is covered too: 1000 and 500 make 1500.
        level.Tap("CoinsVideoBtn");
        level.Host.RunSeconds(LocalAdvertising.VideoSeconds + 0.5f);
        Assert.Equal(1500, level.Store(StoredKeys.TotalCoins));
    }

    [Fact]
    public void The_save_point_banner_opens_rises_and_folds_away()
    {
        var level = new LevelFixture();
        level.RunTo(1);
        var banner = level.Ui.Savepointtext!;
        var rect = banner.GetComponent<RectTransform>()!;
        var image = banner.GetComponent<Image>()!;
        // RunTo takes absolute times, so the moments of the banner are counted from here: fully
        // open by 0.2 s, raised by 4 at 1.3 s, folded and back at its place by 2.6 s.
        var start = level.World.Clock.Time;
        level.Ui.Savepointreached();
        level.RunTo(start + 0.2);
        Assert.Equal(1f, banner.Transform.LocalScale.X, 3);
        Assert.Equal(1f, image.Alpha, 3);
        level.RunTo(start + 1.3);
        Assert.Equal(4f, rect.AnchoredPosition.Y, 3);
        level.RunTo(start + 2.6);
        Assert.Equal(0f, banner.Transform.LocalScale.X, 3);
        Assert.Equal(0f, image.Alpha, 3);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Home_clears_the_session_and_opens_the_menu()
    {
        var level = new LevelFixture();
        level.RunTo(1);
        UIcontrol.Leveltargetsaved = 1;
        UIcontrol.Savepointpos = Vector3.One;
        Engine.Campos = Vector3.One;
        // A frozen clock would be carried into the menu, so leaving must set it back to 1.
        level.World.Clock.TimeScale = 0f;
        level.Ui.HomeBtn();
        Assert.Equal("Menu", level.World.Scenes.ActiveSceneName);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        Assert.Equal(0, UIcontrol.Leveltargetsaved);
        Assert.Equal(Vector3.Zero, UIcontrol.Savepointpos);
        Assert.Equal(Vector3.Zero, Engine.Campos);
    }

    [Fact]
    public void First_level_ever_starts_the_lever_hint_after_six_seconds()
    {
        var level = new LevelFixture(helpDone: false);
        level.Host.Frame();
        // The key is stored in the first frame, well before the hint appears, so a player who
        // leaves early is still counted as having had it.
        Assert.Equal(1, level.Store(StoredKeys.IngameHelp));
        level.RunTo(5.9);
        Assert.False(level.Ui.HelpObj[0]!.ActiveSelf);
        level.RunTo(6.1);
        Assert.True(level.Ui.HelpObj[0]!.ActiveSelf);
        // These would normally be up after the 5 s opening; while the lever hint shows, they stay
        // hidden.
        Assert.False(level.Ui.Horizontalset!.ActiveSelf);
        Assert.False(level.Ui.Pausebtn!.ActiveSelf);
    }

    [Fact]
    public void Mute_state_reaches_every_level_source()
    {
        Coaster.Game.Classic.Menupage.Ismute = true;
        var level = new LevelFixture(build: w => new GameObject(w, "Scenery").AddComponent<AudioSource>());
        // Set again after the level is built, so the flag is surely on when the first frame
        // applies it.
        Coaster.Game.Classic.Menupage.Ismute = true;
        level.Host.Frame();
        // Assert.All passes on an empty list, so this makes sure there is something to mute.
        Assert.NotEmpty(level.Ui.Allaudio);
        Assert.All(level.Ui.Allaudio, s => Assert.Equal(0f, s.Volume));
        level.Ui.Unmuteall();
        Assert.All(level.Ui.Allaudio, s => Assert.Equal(1f, s.Volume));
    }

    /// <summary>The local service with its subscribers counted, to see a controller let go.</summary>
    private sealed class CountingAds : IAdvertising
    {
        public LocalAdvertising Inner { get; } = new();
        public int RewardHandlers { get; private set; }
        /// <summary>
        /// Counts add and remove calls over all the events, so it returns to 0 only when a
        /// controller has taken off as many handlers as it put on.
        /// </summary>
        public int Handlers { get; private set; }

        /// <summary>
        /// Handlers go straight to Inner, which raises the events itself; the wrapper only keeps
        /// the count in step and never sits between event and listener.
        /// </summary>
        public event Action? RewardedVideoOpened { add { Inner.RewardedVideoOpened += value; Handlers++; } remove { Inner.RewardedVideoOpened -= value; Handlers--; } }
        public event Action? RewardedVideoClosed { add { Inner.RewardedVideoClosed += value; Handlers++; } remove { Inner.RewardedVideoClosed -= value; Handlers--; } }
        public event Action<bool>? RewardedVideoAvailabilityChanged { add { Inner.RewardedVideoAvailabilityChanged += value; Handlers++; } remove { Inner.RewardedVideoAvailabilityChanged -= value; Handlers--; } }
        public event Action? RewardedVideoStarted { add { Inner.RewardedVideoStarted += value; Handlers++; } remove { Inner.RewardedVideoStarted -= value; Handlers--; } }
        public event Action? RewardedVideoEnded { add { Inner.RewardedVideoEnded += value; Handlers++; } remove { Inner.RewardedVideoEnded -= value; Handlers--; } }
        public event Action<string>? RewardedVideoShowFailed { add { Inner.RewardedVideoShowFailed += value; Handlers++; } remove { Inner.RewardedVideoShowFailed -= value; Handlers--; } }

        public event Action<string>? RewardedVideoRewarded
        {
            // The reward event is counted twice over, in the total and on its own, because a test
            // needs to know that exactly one listener will pay.
            add { Inner.RewardedVideoRewarded += value; Handlers++; RewardHandlers++; }
            remove { Inner.RewardedVideoRewarded -= value; Handlers--; RewardHandlers--; }
        }

        public void Init(string appKey) => Inner.Init(appKey);
        public void ValidateIntegration() => Inner.ValidateIntegration();
        public void SetClientSideCallbacks(bool value) => Inner.SetClientSideCallbacks(value);
        public void OnApplicationPause(bool paused) => Inner.OnApplicationPause(paused);
        public bool IsRewardedVideoAvailable() => Inner.IsRewardedVideoAvailable();
        public void ShowRewardedVideo(string placement = "DefaultRewardedVideo") => Inner.ShowRewardedVideo(placement);
        public void ShowInterstitial() => Inner.ShowInterstitial();
        public void LoadInterstitial() => Inner.LoadInterstitial();
        /// <summary>
        /// The real frame time must be passed on, as this is what carries a video to its end;
        /// without it no reward would ever come.
        /// </summary>
        public void Update(float realDeltaTime) => Inner.Update(realDeltaTime);
    }
}
