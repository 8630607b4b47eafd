using System.Globalization;
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Session;

/// <summary>The controller of a running level: timer, ride count, HUD, pause and quit, continue offer.</summary>
public class UIcontrol : Behaviour
{
    public static UIcontrol? Obj;
    /// <summary>
    /// Static, like the save point below, so it outlives the reload that a continue makes; Start
    /// copies it into Checkleveltarget.
    /// </summary>
    public static int Leveltargetsaved;
    /// <summary>
    /// Zero means that no save point has been reached, so a save point exactly at the origin would
    /// count as none.
    /// </summary>
    public static Vector3 Savepointpos;
    public static Vector3 Savepointrot;
    public static int Pickpoint;

    public int Leveltarget;
    public int Checkleveltarget;
    /// <summary>
    /// Seconds left. The value set here stays when the level number has no entry in
    /// Totaltimervalues.
    /// </summary>
    public float Timervalue = 60f;
    public float Min;
    public float Sec;
    public string? niceTime;
    /// <summary>
    /// True from a fresh start until Initialcontrols; while it is set, closing the quit prompt does
    /// not bring up the driving controls.
    /// </summary>
    public bool Isintro;
    public bool Islevelcomplete;

    // The timer ran out: the level is on its way to the fail screen.
    private bool _timeUp;
    public int CoinsCollected;
    public int TicketsCollected;
    /// <summary>
    /// The reward asked for by the last WatchVideo call: 0 continues the ride, 1 pays coins, 2 pays
    /// a ticket.
    /// </summary>
    public int btnNo;
    /// <summary>
    /// A snapshot taken in Start. Sources created later are not reached by Muteall or Unmuteall,
    /// and some entries may be destroyed by the time they are used.
    /// </summary>
    public List<AudioSource> Allaudio = new();
    public Cameras.Camfollow? _camref;
    public GameObject? MainCam;
    /// <summary>
    /// Lesson pictures in groups of three: 0 to 2 for the lever, 3 to 5 for the camera button, 6 to
    /// 8 for the pause button.
    /// </summary>
    public List<GameObject?> HelpObj = new(new GameObject?[10]);

    // Configured with the scene.
    public List<int> Totalleveltarget = new();
    public List<float> Totaltimervalues = new();
    public UiText? Timertext;
    public UiText? LevelNum;
    public UiText? CoinsValue;
    public UiText? TicketsValue;
    public GameObject? Horizontalset;
    public GameObject? Verticalset;
    public GameObject? Controlset;
    public GameObject? Pauseset;
    public GameObject? PausePopUpAnim;
    public GameObject? Pausebtn;
    public GameObject? CameraBtn;
    public GameObject? Camplus;
    public GameObject? Camminus;
    public GameObject? StopBtn;
    public GameObject? Retrybtn;
    public GameObject? Retrybg;
    public GameObject? NoTickets;
    public GameObject? Levelfailset;
    public GameObject? Continuepage;
    public GameObject? LevelComplete;
    public GameObject? Quitpage;
    public GameObject? Coins;
    public GameObject? Ticket;
    public GameObject? MiddleCoin;
    public GameObject? CornnerCoin;
    public GameObject? CornnerTicket;
    public GameObject? CoinHelpBG;
    public GameObject? CoinHelpText;
    public GameObject? ObstacleHelp;
    public GameObject? CloseHelp;
    public GameObject? PopUpBg;
    public GameObject? TicketPopup;
    public GameObject? TicketBtns;
    public GameObject? CoinsPopUp;
    public GameObject? CoinsBtns;
    public GameObject? Coins10MinBtn;
    public GameObject? Ticket10MinBtn;
    public UiText? TimeOfCoins;
    public UiText? TimeOfTicket;
    public UiText? CoinsEarnText;
    public UiText? TicketEarnText;

    /// <summary>The timed free rewards of the coin and ticket pop-ups.</summary>
    public Coaster.Game.Frontend.TimedRewards? Rewards;
    public GameObject? Savepointtext;
    public GameObject? Soundmanager;
    public AudioClip? Playbg;
    public AudioClip? Levelfail;
    public GameObject? Soundbtn;
    public Coaster.Runtime.Rendering.Sprite? Mutetex;
    public Coaster.Runtime.Rendering.Sprite? Unmutetex;
    public List<AudioClip> Screamsounds = new();
    public List<AudioClip> Crashsounds = new();

    private RewardedVideo? _video;

    /// <summary>The placement of the level's rewarded videos (continue, coins, ticket: <see cref="btnNo"/> says which).</summary>
    public const string VideoPlacement = "LevelVideo";

    protected override void Awake() => Obj = this;

    protected override void Start()
    {
        var store = World.Services.Storage;
        World.Services.Device.KeepScreenAwake = true;
        World.Clock.TimeScale = 1f;

        if (LevelNum != null) LevelNum.Text = Num(LevelSelectionScript.levelIndexNo);

        MainCam = World.FindWithTag("MainCamera");
        Invoke(nameof(MainCamView), 0.2f);
        Invoke(nameof(MainCamView2), 5f);

        Log("total level target index: " + Num(LevelSelectionScript.levelIndexNo));
        var targetIndex = LevelSelectionScript.levelIndexNo - 1;
        if (targetIndex >= 0 && targetIndex < Totalleveltarget.Count) Leveltarget = Totalleveltarget[targetIndex];
        Log("Leveltarget: " + Num(Leveltarget));

        // The limit is looked up by the classic level number, not by the level being played.
        var limitIndex = Menupage.Levelselected - 1;
        if (limitIndex >= 0 && limitIndex < Totaltimervalues.Count) Timervalue = Totaltimervalues[limitIndex];

        _camref = Camfollow.Obj;

        Hide(Camplus, Camminus, Retrybtn);
        InvokeRepeating(nameof(Settimer), 0f, 1f);
        Hide(Levelfailset, Controlset, Verticalset, Horizontalset, Coins, Ticket);

        Soundstatus(0, 0);

        Allaudio = World.FindObjectsOfType<AudioSource>();
        if (Menupage.Ismute) Muteall();
        else
        {
            Unmuteall();
            InGameVolume();
        }
        GetComponent<AudioSource>()?.Play();

        if (Engine.Campos != Vector3.Zero || Savepointpos != Vector3.Zero)
        {
            Log(Engine.Campos != Vector3.Zero ? "IN if" : "IN else");
            Isintro = false;
            Invoke(nameof(Initialcontrols), 2f);
            if (Retrybg != null)
            {
                World.Tweens.Fade(Retrybg, 1f, 0.01f);
                World.Tweens.Fade(Retrybg, 0f, 1f).SetDelay(0.01f);
            }
        }
        else
        {
            Log("IN else if");
            Isintro = true;
            Invoke(nameof(Initialcontrols), 5f);
            if (Retrybg != null) World.Tweens.Fade(Retrybg, 0f, 0.01f);
        }

        Checkleveltarget = Leveltargetsaved;

        if (!store.HasKey(StoredKeys.IngameHelp))
        {
            Invoke(nameof(Vertical), 6f);
            store.SetInt(StoredKeys.IngameHelp, 1);
        }
        // Leaving between a camera press and its hint stores 4 or 6, which no step answers: the hint comes again.
        var leftAt = store.GetInt(StoredKeys.IngameHelp);
        if (leftAt is 4 or 6) store.SetInt(StoredKeys.IngameHelp, leftAt - 1);

        var bg = SoundManager.instance?.BgSound;
        if (bg != null)
        {
            if (bg.Mute) bg.Mute = false;
            bg.Stop();
            bg.Play();
        }
        // The stored music setting silences the whole level through the camera's listener.
        if (SoundManager.instance is { IsDestroyed: false } sounds) sounds.CheckMusicStatus();

        RefreshTickets();
        RefreshCoins();
    }

    protected override void Update()
    {
        // The back action of the device; the classic end screens answer it themselves.
        if (World.Input.GetActionDown(ControlActions.Back) && !Levelcomplete.Ownsback) Quitpagefunc();
        // The window's close button asks the same question; a second close while it is open means it. The
        // front end's quit page passes the request on here when it exists.
        if (World.Input.CloseRequested && QuitPage.obj is not { IsDestroyed: false } && !Showing(Quitpage))
        {
            World.Input.AnswerClose();
            Quitpagefunc();
        }
    }

    protected override void OnDestroy()
    {
        _video?.Cancel();
        if (Obj == this) Obj = null;
    }

    // --- Start-up steps.

    public void MainCamView() => SetFarClip(100f);

    public void MainCamView2() => SetFarClip(300f);

    /// <summary>
    /// Does nothing when the camera was not found or has gone by the time the delayed call arrives.
    /// </summary>
    private void SetFarClip(float far)
    {
        if (MainCam == null || MainCam.IsDestroyed) return;
        var cam = MainCam.GetComponent<Camera>();
        if (cam != null) cam.FarClip = far;
        Log("MainCam" + MainCam.Name);
    }

    /// <summary>
    /// Ends the intro or the short wait of a resume by showing what Start hid, apart from the fail
    /// panel.
    /// </summary>
    public void Initialcontrols()
    {
        Isintro = false;
        Show(Controlset, Verticalset, Horizontalset, Coins, Ticket, TimerObject);
    }

    // --- Level timer.

    public void Settimer()
    {
        if (Timervalue > 0f)
        {
            // With 125 seconds left this tick gives 124, so Min is 2, Sec is 4 and the text is
            // 2:04. The tick that reaches 0 still shows 0:00 and returns; the time-up steps below
            // run on the next one.
            Timervalue -= 1f;
            Min = MathF.Floor(Timervalue / 60f);
            Sec = MathF.Floor(Timervalue - Min * 60f);
            niceTime = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", Min, Sec);
            if (Timertext != null) Timertext.Text = niceTime;
            return;
        }

        if (Timertext != null) Timertext.Text = niceTime ?? "";
        Log("Time up");
        _timeUp = true;
        // The title is swapped while the fail panel is still hidden, so it is right when
        // Showlevelfailnow brings the panel up.
        Levelfailset?.GetComponent<Levelfail>()?.Settexturenow();
        // Stopped ahead of the early returns below, otherwise the time-up steps would repeat every
        // second.
        CancelInvoke(nameof(Settimer));
        // A live tutorial is not failed for running out of time.
        if (Live(Helplevel.Obj)) return;
        var train = Engine.Obj;
        if (!Live(train) || train!._engineref.Count == 0) return;
        // The failing itself is left to the first entry of the train's _engineref list.
        train._engineref[0].Levelfailednow();
    }

    public void Stoptimer() => CancelInvoke(nameof(Settimer));

    /// <summary>Why the ride ended badly: the time ran out, or what crashed the train.</summary>
    public Crashcause Endcause
    {
        get
        {
            if (_timeUp) return Crashcause.Timeup;
            var train = Engine.Obj;
            return Live(train) && train!.Iscrashed ? train.Crashreason : Crashcause.None;
        }
    }

    /// <summary>The end cause in the player's language, or empty when there is none.</summary>
    public string Endcausetext()
    {
        var key = Crashcausetexts.KeyOf(Endcause);
        if (key == null) return "";
        var table = TextTable.Shared(World.Services.Log);
        return table.HasSlot(key) ? table.Get(SelectionTexts.Language(World), key) : "";
    }

    public void Showlevelfailnow()
    {
        Levelfailset?.SetActive(true);
        Soundstatus(1, 0);
    }

    // --- Camera button.

    public void CameraChange()
    {
        RunReplay.CameraChanged(World);
        Play(Sounds.BUTTON);
        var store = World.Services.Storage;
        switch (store.GetInt(StoredKeys.IngameHelp))
        {
            case 3:
                CameraHintDone();
                Hide(CameraBtn);
                Invoke(nameof(Run1), 2f);
                store.SetInt(StoredKeys.IngameHelp, 4);
                break;
            case 5:
                CameraHintDone();
                Hide(CameraBtn);
                Invoke(nameof(Run2), 2f);
                store.SetInt(StoredKeys.IngameHelp, 6);
                break;
            case 7:
                CameraHintDone();
                Invoke(nameof(PauseTime), 6f);
                store.SetInt(StoredKeys.IngameHelp, 8);
                break;
            default:
                // A camera hint waiting on a stopped clock is answered by any camera press.
                if (World.Clock.TimeScale == 0f && HelpObj.Count > 3 && Showing(HelpObj[3])) CameraHintDone();
                break;
        }

        if (!Live(_camref)) return;
        var cam = _camref!;
        // Special views set by the ride (crash, station) also come back to the chase view.
        cam.Camview = cam.Camview < 3 ? cam.Camview + 1 : 1;
        var zoom = cam.Camview == 3;
        Camplus?.SetActive(zoom);
        Camminus?.SetActive(zoom);
    }

    /// <summary>
    /// Undoes what RunHint did: the clock runs, the hint pictures go and the lever returns.
    /// </summary>
    private void CameraHintDone()
    {
        World.Clock.TimeScale = 1f;
        SetHelp(3, 5, false);
        Show(Verticalset);
    }

    /// <summary>
    /// Moves Camvalue one step per press, as CamminusBtn does the other way; neither applies a
    /// limit here.
    /// </summary>
    public void CamplusBtn()
    {
        if (Live(_camref)) _camref!.Camvalue += 1f;
    }

    public void CamminusBtn()
    {
        if (Live(_camref)) _camref!.Camvalue -= 1f;
    }

    // --- In-level help steps kept on this controller.

    public void Vertical()
    {
        // A player who moved the lever before the hint came has learnt it: hiding the controls now would strand them.
        if (World.Services.Storage.GetInt(StoredKeys.IngameHelp) != 1) return;
        SetHelp(0, 2, true);
        // Leaves the lever as the one driving control during its lesson; Lessoncontrols brings the
        // others back.
        Hide(Horizontalset, StopBtn, CameraBtn, Pausebtn);
    }

    /// <summary>
    /// The lever lesson is learnt: the controls the first lesson hid come back, except those a later lesson of
    /// this level brings back itself (a level without those lessons must not leave a player without them).
    /// </summary>
    public void Lessoncontrols()
    {
        Show(Horizontalset);
        if (World.FindWithTag("CoinHelp") == null) Show(CameraBtn, Pausebtn);
        if (World.FindWithTag("StopHelp") == null) Show(StopBtn);
    }

    public void Run1() => RunHint(5);

    public void Run2() => RunHint(7);

    /// <summary>
    /// Freezes the ride until the camera button is pressed. The step is stored only now, when the
    /// hint is visible, so a press during the two-second wait finds 4 or 6 and cannot answer a hint
    /// that has not appeared.
    /// </summary>
    private void RunHint(int nextStep)
    {
        World.Clock.TimeScale = 0f;
        SetHelp(3, 5, true);
        Hide(Verticalset);
        Show(CameraBtn);
        World.Services.Storage.SetInt(StoredKeys.IngameHelp, nextStep);
    }

    /// <summary>
    /// Shows the pause hint for three seconds without stopping the clock, then PauseTime2 gives the
    /// lever and camera button back.
    /// </summary>
    public void PauseTime()
    {
        SetHelp(6, 8, true);
        Show(Pausebtn);
        Hide(Verticalset, CameraBtn);
        Invoke(nameof(PauseTime2), 3f);
    }

    public void PauseTime2()
    {
        SetHelp(6, 8, false);
        Show(Verticalset, CameraBtn);
    }

    /// <summary>Ends a pause hint that is showing (or still to come) now, as its own 3 s would have.</summary>
    public void EndPauseHint()
    {
        var pending = IsInvoking(nameof(PauseTime2));
        CancelInvoke(nameof(PauseTime2));
        if (pending || (HelpObj.Count > 6 && Showing(HelpObj[6]))) PauseTime2();
    }

    /// <summary>
    /// This variant of the pause hint stops the ride and sets no end of its own; the clock stands
    /// until another step, such as a resume, starts it.
    /// </summary>
    public void PauseChange()
    {
        World.Clock.TimeScale = 0f;
        SetHelp(6, 8, true);
        Show(Pausebtn);
    }

    public void ObstacleHelpFunc()
    {
        World.Clock.TimeScale = 1f;
        Hide(ObstacleHelp);
    }

    public void RunningStop() => World.Clock.TimeScale = 0f;

    public void Hidegplus() { }

    // --- Pause.

    public void PauseBtnClick()
    {
        Play(Sounds.BUTTON);
        Show(Pauseset);
        Trigger(PausePopUpAnim, "Open");
        // The ride keeps running until the pop-up has opened.
        Invoke(nameof(PauseRun), 1f);
    }

    /// <summary>
    /// Called a second after the pause click. The controls go and the clock stops together, and
    /// ResumeBtnClick cancels this call if it is still pending.
    /// </summary>
    public void PauseRun()
    {
        Show(Pauseset);
        Hide(Horizontalset, Verticalset, Controlset, TimerObject);
        World.Clock.TimeScale = 0f;
    }

    public void ResumeBtnClick()
    {
        Play(Sounds.BUTTON);
        // A resume inside the second before the freeze would otherwise be undone by the pending freeze.
        CancelInvoke(nameof(PauseRun));
        World.Clock.TimeScale = 1f;
        Trigger(PausePopUpAnim, "Close");
        // The ride moves again at once, but the panel stays 0.4 seconds longer for its closing
        // animation before the controls return.
        Invoke(nameof(ResumeRun), 0.4f);
    }

    public void ResumeRun()
    {
        Play(Sounds.BUTTON);
        Hide(Pauseset);
        // Also shows the pause and camera buttons, which PauseRun leaves alone, so a resume brings
        // them back if a lesson had hidden them.
        Show(Horizontalset, Verticalset, Pausebtn, CameraBtn, Controlset, TimerObject);
    }

    // --- Quit prompt.

    /// <summary>
    /// The back action (Escape, a gamepad's back button, the window's close button): opens the exit
    /// question, or closes it when it is open. On the end screens a phone's back button quits at once; a
    /// desktop key is pressed by mistake too easily, so there it asks the same question first (Yes quits).
    /// </summary>
    public void Quitpagefunc()
    {
        if (Showing(Quitpage)) Hidequit();
        else Showquit();
    }

    private float _clockBeforeQuit = 1f;

    /// <summary>The level has ended on a screen of its own (complete or failed): the question only asks, it changes nothing there.</summary>
    private bool OnEndScreen => Showing(Levelfailset) || Islevelcomplete;

    public void Showquit()
    {
        _clockBeforeQuit = World.Clock.TimeScale;
        // Over an end screen the ride is over: its body line (the ride will be lost) does not apply.
        if (Quitpage?.Transform.Find("QuitCard/Body")?.GameObject is { } body) body.SetActive(!OnEndScreen);
        Show(Quitpage);
        Muteall();
        World.Clock.TimeScale = 0f;
        Hide(Controlset, Horizontalset, Verticalset, TimerObject);
        var help = Helplevel.Obj;
        if (Live(help))
        {
            SetPicture(help!.Accelobj, false);
            SetPicture(help.Deaccelobj, false);
        }
    }

    public void Hidequit()
    {
        World.Clock.TimeScale = 1f;
        Hide(Quitpage);
        if (OnEndScreen)
        {
            World.Clock.TimeScale = _clockBeforeQuit;
            if (!Menupage.Ismute) Unmuteall();
            return;
        }
        if (!Menupage.Ismute) Unmuteall();

        var help = Live(Helplevel.Obj) ? Helplevel.Obj : null;
        if (Showing(Pauseset)) World.Clock.TimeScale = 0f;
        else if (help != null)
        {
            // The tutorial was waiting with a frozen clock for the player's move.
            var brakeHint = help.Levelnumber == 1 && help.Helpcount == 1 && Showing(help.Deaccelobj);
            var turnHint = help.Levelnumber == 2 && help.Helpcount == 0;
            if (brakeHint || turnHint) World.Clock.TimeScale = 0f;
        }

        // The driving controls come back only to a ride that goes on: not over a crash, its continue
        // offer or the time-up road to the fail screen.
        if (!Showing(Levelfailset) && !Isintro && !Showing(Pauseset) && !RideIsOver())
            Show(Controlset, Horizontalset, Verticalset, TimerObject);

        if (help != null)
        {
            SetPicture(help.Accelobj, true);
            SetPicture(help.Deaccelobj, true);
        }
    }

    private bool RideIsOver()
    {
        var train = Engine.Obj;
        // The time-up flag is needed because there can be a gap between the timer running out and
        // the fail panel showing, when neither panel check would notice.
        return _timeUp || Showing(Continuepage) || (Live(train) && train!.Iscrashed);
    }

    /// <summary>The quit prompt's confirm button.</summary>
    public void QuitConfirm() => World.Services.Device.Quit();

    // --- Sound.

    public void Muteall()
    {
        // Turns the volume down rather than stopping playback, so looping sounds carry on from
        // where they are once unmuted.
        foreach (var s in Allaudio)
            if (!s.IsDestroyed) s.Volume = 0f;
    }

    public void Muteallwithoutex() => Muteall();

    public void Unmuteall()
    {
        // Sets full volume and does not remember earlier levels, so a source that was quieter
        // before a mute comes back at 1.
        foreach (var s in Allaudio)
            if (!s.IsDestroyed) s.Volume = 1f;
        var icon = Soundbtn?.GetComponent<Image>();
        if (icon != null && Mutetex != null) icon.Sprite = Mutetex;
    }

    /// <summary>
    /// Puts the background music at half volume and restarts it from the beginning.
    /// </summary>
    public void InGameVolume()
    {
        var bg = SoundManager.instance?.BgSound;
        if (bg == null) return;
        bg.Volume = 0.5f;
        bg.Stop();
        bg.Play();
    }

    /// <summary>0 sets up the level music (not started), 1 plays the fail jingle; the status has no effect.</summary>
    public void Soundstatus(int Number, int Status)
    {
        _ = Status;
        var source = Soundmanager?.GetComponent<AudioSource>();
        if (source == null) return;
        switch (Number)
        {
            case 0:
                source.Volume = 0.6f;
                source.Clip = Playbg;
                source.Loop = true;
                break;
            case 1:
                source.Volume = 1f;
                source.Clip = Levelfail;
                source.Loop = false;
                source.Play();
                break;
        }
    }

    // --- Leaving the level.

    public void HomeBtn()
    {
        // Also reached from a paused ride, so the clock is released before leaving.
        World.Clock.TimeScale = 1f;
        ClearSession();
        Play(Sounds.BUTTON);
        if (World.Scenes.IsRegistered("Menu")) World.Scenes.LoadScene("Menu");
    }

    public void RetryBtnClick()
    {
        Play(Sounds.BUTTON);
        World.Clock.TimeScale = 1f;
        var store = World.Services.Storage;
        var tickets = Wallet.Read(store, StoredKeys.TicketCount);
        // A retry costs a ticket; never spend into a negative purse.
        if (tickets <= 0)
        {
            Show(NoTickets);
            return;
        }
        // Makes this a restart and not a continue: Start would otherwise see the saved positions
        // and skip the intro.
        ClearSession();
        World.Scenes.ReloadActiveScene();
        Wallet.Add(store, StoredKeys.TicketCount, -1);
        RefreshTickets();
    }

    /// <summary>
    /// Zero positions are what Start takes as a fresh level, so this must run before any reload
    /// that should not resume.
    /// </summary>
    private void ClearSession()
    {
        Leveltargetsaved = 0;
        Checkleveltarget = 0;
        Engine.Campos = Vector3.Zero;
        Savepointpos = Vector3.Zero;
    }

    // --- Save-point banner.

    public void Savepointreached()
    {
        var banner = Savepointtext;
        if (banner == null) return;
        var tw = World.Tweens;
        // Appears within 0.1 seconds, rises from 0.5 to 1.25, fades out from 0.65 to 1.15 and
        // narrows from 1.1 to 1.85. The move back at 2 seconds happens unseen and readies the
        // banner for the next save point.
        tw.Fade(banner, 1f, 0.1f).SetEase(Ease.Linear);
        tw.ScaleX(banner, 1f, 0.1f).SetEase(Ease.Linear);
        tw.MoveLocalY(banner, 4f, 0.75f).SetDelay(0.5f).SetEase(Ease.Linear);
        tw.Fade(banner, 0f, 0.5f).SetDelay(0.65f).SetEase(Ease.Linear);
        tw.ScaleX(banner, 0f, 0.75f).SetDelay(1.1f).SetEase(Ease.Linear);
        tw.MoveLocalY(banner, 0f, 0.5f).SetDelay(2f).SetEase(Ease.Linear);
    }

    // --- Rewarded videos.

    public void WatchVideo(int tempBtnNo)
    {
        btnNo = tempBtnNo;
        (_video ??= new RewardedVideo(World.Services.Ads)).Show(VideoPlacement, () => RewardedVideoAdRewardedEvent(tempBtnNo));
        Play(Sounds.BUTTON);
    }

    public void WatchVideoEarnCoinsBtn() => Play(Sounds.BUTTON);

    public void WatchVideoEarnTicketsBtn() { }

    private void RewardedVideoAdRewardedEvent(int button)
    {
        var store = World.Services.Storage;
        switch (button)
        {
            case 0:
                // The continue: the save-point state stays, so the reloaded level resumes there.
                Hide(Continuepage);
                World.Scenes.ReloadActiveScene();
                break;
            case 1:
                Wallet.Add(store, Wallet.CoinKey, 500);
                RefreshCoins();
                break;
            case 2:
                Wallet.Add(store, StoredKeys.TicketCount, 1);
                RefreshTickets();
                break;
        }
    }

    // --- Coin and ticket pop-ups.

    public void onButtonClick(string name)
    {
        switch (name)
        {
            case "TicketsBtn":
                OpenPopup(TicketPopup, TicketBtns, nameof(TicketOnPopup));
                break;
            case "CoinsBtn":
                OpenPopup(CoinsPopUp, CoinsBtns, nameof(CoinsOnPopup));
                break;
            case "TicketClose":
                ClosePopup(TicketPopup, TicketBtns, nameof(TicketCloseBgDelay));
                break;
            case "CoinsClose":
                ClosePopup(CoinsPopUp, CoinsBtns, nameof(CoinsCloseBgDelay));
                break;
        }
    }

    /// <summary>
    /// Activates the panel first and lets the named method trigger its animation 0.05 seconds
    /// later. The HUD's coin and ticket buttons are locked meanwhile, so a second pop-up cannot be
    /// opened through them. The close hint is shown once and then marked as seen in storage.
    /// </summary>
    private void OpenPopup(GameObject? popup, GameObject? buttons, string onOpen)
    {
        Play(Sounds.BUTTON);
        Show(PopUpBg, popup, buttons);
        SetInteractable(false);
        Invoke(onOpen, 0.05f);
        var store = World.Services.Storage;
        if (store.GetInt(StoredKeys.CloseHelp3) == 0)
        {
            Show(CloseHelp);
            store.SetInt(StoredKeys.CloseHelp3, 1);
        }
    }

    /// <summary>
    /// The buttons vanish at once, while the panel and shared background wait half a second for the
    /// closing animation before the named method hides them.
    /// </summary>
    private void ClosePopup(GameObject? popup, GameObject? buttons, string afterClose)
    {
        Play(Sounds.BUTTON);
        Trigger(popup, "Close");
        SetInteractable(true);
        Invoke(afterClose, 0.5f);
        Hide(buttons, CloseHelp);
        Play(Sounds.POPUP);
    }

    public void TicketOnPopup()
    {
        Trigger(TicketPopup, "Open");
        Play(Sounds.POPUP);
    }

    public void CoinsOnPopup()
    {
        Trigger(CoinsPopUp, "Open");
        Play(Sounds.POPUP);
    }

    public void TicketCloseBgDelay() => Hide(TicketPopup, PopUpBg);

    public void CoinsCloseBgDelay() => Hide(CoinsPopUp, PopUpBg);

    private void SetInteractable(bool value)
    {
        var coins = Coins?.GetComponent<Button>();
        if (coins != null) coins.Interactable = value;
        var ticket = Ticket?.GetComponent<Button>();
        if (ticket != null) ticket.Interactable = value;
    }

    // --- Timed free rewards: the shared piece on the HUD does the paying and locking.

    public void YouWillGetCoinsAfter10Min()
    {
        Rewards?.YouWillGetCoinsAfter10Min();
        // Read back after Rewards has acted, so the label shows whatever the purse holds now, paid
        // or not.
        RefreshCoins();
    }

    public void YouWillGetTicketsAfter10Min()
    {
        Rewards?.YouWillGetTicketsAfter10Min();
        RefreshTickets();
    }

    public void Coins10MinClose() => Rewards?.Coins10MinClose();

    public void Ticket10MinClose() => Rewards?.Ticket10MinClose();

    // --- Helpers.

    private GameObject? TimerObject => Timertext?.GameObject;

    private void RefreshCoins()
    {
        if (CoinsValue != null) CoinsValue.Text = Num(Wallet.Read(World.Services.Storage, Wallet.CoinKey));
    }

    private void RefreshTickets()
    {
        if (TicketsValue != null) TicketsValue.Text = Num(Wallet.Read(World.Services.Storage, StoredKeys.TicketCount));
    }

    /// <summary>
    /// Both ends are included, and the range is cut at the end of the list; empty slots are
    /// skipped.
    /// </summary>
    private void SetHelp(int from, int to, bool show)
    {
        for (var i = from; i <= to && i < HelpObj.Count; i++)
            HelpObj[i]?.SetActive(show);
    }

    private static void SetPicture(GameObject? go, bool on)
    {
        var image = go?.GetComponent<Image>();
        if (image != null) image.Enabled = on;
    }

    private static void Trigger(GameObject? go, string trigger) => go?.GetComponent<Animator>()?.SetTrigger(trigger);

    private void Play(Sounds sound)
    {
        var manager = SoundManager.instance;
        if (Live(manager)) manager!.PlayOneShot(sound);
    }

    private void Log(string line) => World.Services.Log.Info(line);

    /// <summary>
    /// Looks at the object's own switch and not its parents', so a panel under a hidden parent
    /// still counts as showing.
    /// </summary>
    private static bool Showing(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveSelf;

    private static bool Live(Component? c) => c != null && !c.IsDestroyed;

    /// <summary>
    /// Null entries are skipped here and in Hide, so a scene may leave HUD parts unassigned.
    /// </summary>
    private static void Show(params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(true);
    }

    private static void Hide(params GameObject?[] objects)
    {
        foreach (var go in objects) go?.SetActive(false);
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
