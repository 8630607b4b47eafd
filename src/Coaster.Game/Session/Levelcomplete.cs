/*
 * Pays and presents a classic finish, then steers the player through the prompts to the menu. The
 * first OnEnable runs Shownow, which resets the saved ride state, works out stars and cash from
 * the two static timers, stores them in one group and only then animates the figures. Those timers
 * must therefore be set before the object is enabled. Afterwards Tapped handles the named controls
 * and Update the back key, both switching between the card, quit page, share prompt and rating
 * prompt. Progress and cash live in storage; the fields here only feed the display.
 */
using System.Globalization;
using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Frontend;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;
using Coaster.Runtime.Ui;
using static Coaster.Game.State.SoundManager;

namespace Coaster.Game.Session;

/// <summary>
/// The classic level-complete screen of a level started from the classic pages: stars from the time left,
/// classic cash from the level's base score and the seconds left, the next classic level opened, and the
/// rate, share and quit prompts. The level scene hands it the time limit and the time left at the finish.
/// </summary>
public class Levelcomplete : Behaviour
{
    /// <summary>
    /// Time limit and time left, in seconds. Being static, they keep their last values from one
    /// level to the next until set again.
    /// </summary>
    public static float Gametimer = 60f;
    public static float Finishtimer = 10f;
    public static Levelcomplete? obj;

    public const float CountTime = 2f;
    public const int RewardCash = 500;

    /// <summary>
    /// Base scores in level order, counted across all themes: level 1 is at index 0.
    /// </summary>
    public List<float> AssignScore = new();
    public float Scoretobeassign;
    public float Totalscoretobeassign;
    /// <summary>
    /// The running values of the count-up, for display; the payment does not use them.
    /// </summary>
    public float tempscore;
    public float temptotalscore;
    public UiText? Assignscoretext;
    public UiText? Assigntotalscoretext;
    public UiText? Assigntotalcashtext;
    public UiText? Availablestarstext;
    public UiText? Sharetext;
    public List<Image?> Stars = new();
    public Sprite? Completestar;
    public Sprite? Incompletestar;
    public GameObject? Levelcompletegrp;
    public List<GameObject?> Allobjs = new();
    public GameObject? Quitpage;
    public Ratepopup? Ratepopup;
    public Shareunlcokpopup? Shareunlockpopup;

    /// <summary>Stars this finish earned (1..3), once shown.</summary>
    public int Earnedstars { get; private set; }

    private bool _shown;

    /// <summary>The classic screens answer the back key themselves while one is up.</summary>
    public static bool Ownsback => obj is { IsActiveAndEnabled: true } || Classicfail.obj is { IsActiveAndEnabled: true };

    protected override void Awake() => obj = this;

    protected override void OnDestroy()
    {
        // A newer screen may already have taken the static reference, so only the current holder
        // clears it.
        if (obj == this) obj = null;
    }

    /// <summary>Stars for a finish with <paramref name="left"/> seconds of <paramref name="limit"/>: 0, 1 or 2 (shown as 1 to 3).</summary>
    public static int Checkstars(float limit, float left) =>
        left >= limit * 0.5f ? 2 : left > limit * 0.25f ? 1 : 0;

    /// <summary>The level's total: its base score and ten for every second left, a started second counting whole.</summary>
    public static float Total(float baseScore, float left) => baseScore + MathF.Ceiling(left) * 10f;

    protected override void OnEnable()
    {
        // The screen can be switched off and on again; without this flag each return would pay the
        // stars and cash once more.
        if (_shown) return;
        _shown = true;
        Shownow();
    }

    private void Shownow()
    {
        Sharetext?.GameObject.SetActive(false);
        // These statics outlive the scene, so a save point left here would carry over into the
        // next level.
        UIcontrol.Savepointpos = Vector3.Zero;
        UIcontrol.Savepointrot = Vector3.Zero;
        UIcontrol.Pickpoint = 0;
        UIcontrol.Leveltargetsaved = 0;
        Menupage.Isfromlevelcomplete = true;
        World.Clock.TimeScale = 1f;
        if (!Menupage.Ismute) SoundManager.instance?.PlayOneShot(Sounds.LCSOUND);
        foreach (var p in Allobjs) if (p != null) World.Tweens.Fade(p, 0f, 0.01f);
        // Has to come before Checkshareunlock at the end, which may switch the group off again in
        // favour of the share prompt.
        Levelcompleteup();

        var store = World.Services.Storage;
        var level = Menupage.Levelselected;
        var n = Checkstars(Gametimer, Finishtimer);
        Earnedstars = n + 1;
        // A level outside the list has a base score of 0, so its cash comes from the time left
        // alone.
        Scoretobeassign = level >= 1 && level <= AssignScore.Count ? AssignScore[level - 1] : 0f;
        Totalscoretobeassign = Total(Scoretobeassign, Finishtimer);
        var theme = Menupage.Themeselected;
        // The level's place inside its theme, from 1: the first level of theme 2 is LevelsPerTheme
        // + 1 overall and comes out as 1.
        var within = level - (theme - 1) * ClassicProgress.LevelsPerTheme;
        // Stars, cash and the next level are one write: a level is paid wholly or not at all.
        store.Group(() =>
        {
            store.SetInt(Upgradepage.Collectedstars, store.GetInt(Upgradepage.Collectedstars) + Earnedstars);
            // The key holds the highest level open in the theme, 1 when nothing is stored.
            // Replaying a lower level opens nothing: with 5 open, finishing 3 changes nothing and
            // finishing 5 stores 6. The cap of LevelsPerTheme + 1 is reached once the theme's last
            // level is done.
            if (ClassicProgress.LevelKey(theme) is { } key && within >= store.GetInt(key, 1))
                store.SetInt(key, Math.Min(store.GetInt(key, 1) + 1, ClassicProgress.LevelsPerTheme + 1));
            store.SetInt(Upgradepage.Totalcash, store.GetInt(Upgradepage.Totalcash) + (int)MathF.Ceiling(Totalscoretobeassign));
        });
        Showstars(n);
        // Display only: the cash is already stored, so leaving during the count-up loses nothing.
        World.Tweens.Value(GameObject, 0f, Scoretobeassign, CountTime, v => { tempscore = v; Write(Assignscoretext, v); });
        World.Tweens.Value(GameObject, 0f, Totalscoretobeassign, CountTime, v => { temptotalscore = v; Write(Assigntotalscoretext, v); });
        // Reads the total back from storage, so it must follow the group above to include this
        // payment.
        Updatecoins();
        Write(Availablestarstext, store.GetInt(Upgradepage.Collectedstars));
        World.Services.Log.Info("Classic level complete: " + Earnedstars.ToString(CultureInfo.InvariantCulture) + " stars, " +
            Totalscoretobeassign.ToString(CultureInfo.InvariantCulture) + " cash");
        Checkshareunlock();
    }

    private static void Write(UiText? text, float value)
    {
        if (text != null) text.Text = ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
    }

    private void Showstars(int n)
    {
        // Here n is the result of Checkstars, one less than the stars earned, hence i <= n: 0
        // lights the first star and 2 lights three.
        for (var i = 0; i < Stars.Count; i++)
        {
            if (Stars[i] is not { } star) continue;
            star.Sprite = i <= n ? Completestar : Incompletestar;
            star.Color = i <= n ? Color.FromHex("#FFC83D") : Color.FromHex("#4A5270");
            if (i <= n) World.Tweens.RotateLocalZ(star.GameObject, 360f, 1f).SetDelay(0.5f);
        }
    }

    public void Levelcompleteup()
    {
        Levelcompletegrp?.SetActive(true);
        for (var i = 0; i < Allobjs.Count; i++)
            if (Allobjs[i] is { } p) World.Tweens.Fade(p, 1f, 0.15f).SetDelay(0.15f * i);
    }

    public void Levelcompletedown()
    {
        // Fades out from the last object to the first, the reverse of Levelcompleteup; with 4
        // objects the last starts at once and the first after 0.15 s.
        for (var i = Allobjs.Count - 1; i >= 0; i--)
            if (Allobjs[i] is { } p) World.Tweens.Fade(p, 0f, 0.1f).SetDelay(0.05f * (Allobjs.Count - 1 - i));
        // Kept active so the fades can be seen; the delayed call then switches the group off.
        Levelcompletegrp?.SetActive(true);
        Invoke(nameof(Hidelevelcompetepopup), 0.25f);
    }

    public void Hidelevelcompetepopup() => Levelcompletegrp?.SetActive(false);

    public void Showlevelcompletepopup() => Levelcompletegrp?.SetActive(true);

    public void CollectReward()
    {
        var store = World.Services.Storage;
        store.SetInt(Upgradepage.Totalcash, store.GetInt(Upgradepage.Totalcash) + RewardCash);
        Updatecoins();
    }

    public void Updatecoins() => Write(Assigntotalcashtext, World.Services.Storage.GetInt(Upgradepage.Totalcash));

    /// <summary>
    /// Differs only in case from Shownow, which pays the level; this one just reveals the text that
    /// Shownow hid.
    /// </summary>
    public void shownow() => Sharetext?.GameObject.SetActive(true);

    public void Showquit()
    {
        Quitpage?.SetActive(true);
        Levelcompletegrp?.SetActive(false);
        if (Ratepopup is { Israteshow: true }) Ratepopup.GameObject.SetActive(false);
    }

    public void Hidequit()
    {
        Quitpage?.SetActive(false);
        Levelcompletegrp?.SetActive(true);
        Ratepopup?.GameObject.SetActive(true);
    }

    public void Gotomenu()
    {
        // The target is named before the Loading scene is loaded. If that scene is not registered,
        // the player stays on this screen.
        Loading.Levelname = "Menupage";
        if (World.Scenes.IsRegistered("Loading")) World.Scenes.LoadScene("Loading");
    }

    /// <summary>Offers the share-to-unlock prompt after classic levels 4, 12 and 20, each once, while trains remain to open.</summary>
    public void Checkshareunlock()
    {
        var store = World.Services.Storage;
        // Goes on only when the stored text equals False exactly; any other value counts as no
        // offer to make.
        if (ClassicProgress.OpenTrains(store) > 9 || store.GetString(Upgradepage.Enginesallunlocked) != ClassicProgress.False) return;
        foreach (var (level, key) in new[] { (4, Upgradepage.Sharepopuplevel4), (12, Upgradepage.Sharepopuplevel12), (20, Upgradepage.Sharepopuplevel20) })
        {
            if (Menupage.Levelselected != level || store.GetString(key) == ClassicProgress.True) continue;
            // Marked as soon as it is offered, not when it is answered, so declining does not
            // bring it back on a replay.
            store.SetString(key, ClassicProgress.True);
            Levelcompletegrp?.SetActive(false);
            Shareunlockpopup?.GameObject.SetActive(true);
            Shareunlockpopup?.Shareunlockopen();
        }
    }

    private void Button() => SoundManager.instance?.PlayOneShot(Sounds.BUTTON);

    /// <summary>A control of the screen, by name.</summary>
    public void Tapped(string name)
    {
        var store = World.Services.Storage;
        switch (name)
        {
            case "Next":
                if (!Menupage.Ismute) Button();
                Checkrate();
                break;
            case "Home":
                Button();
                Gotomenu();
                // Shownow set this flag; Home takes it back, while the way out through Next leaves
                // it set.
                Menupage.Isfromlevelcomplete = false;
                break;
            case "Share":
            case "Shareyesbtn":
                if (!Menupage.Ismute) Button();
                if (name == "Shareyesbtn")
                {
                    var url = World.Services.GameSettings.FacebookUrl;
                    // An address that cannot be opened is skipped, but the prompt still closes and
                    // the share text still appears.
                    if (OutsideAddress.IsOpenable(url)) World.Services.Device.OpenUrl(url);
                    Closeshare();
                    shownow();
                }
                break;
            case "RateYes":
                if (store.GetString(Upgradepage.IsRated) != ClassicProgress.True)
                {
                    var url = World.Services.GameSettings.RateUrl;
                    if (OutsideAddress.IsOpenable(url)) World.Services.Device.OpenUrl(url);
                    // Stored on the tap itself; whether a rating was actually left is not known
                    // here.
                    store.SetString(Upgradepage.IsRated, ClassicProgress.True);
                    Invoke(nameof(Gotomenu), 1f);
                }
                break;
            case "RateNo":
                // IsRated is left alone, so a later finish asks again. The delay gives the popup
                // time to close before the scene changes.
                Invoke(nameof(Gotomenu), 0.5f);
                Ratepopup?.Ratepopupdown();
                break;
            case "Exityes":
                World.Clock.TimeScale = 1f;
                Gotomenu();
                break;
            case "Exitno":
                Hidequit();
                break;
            case "Sharenobtn":
                Closeshare();
                break;
        }
    }

    private void Closeshare()
    {
        Levelcompletegrp?.SetActive(true);
        Shareunlockpopup?.Shareunlockdown();
        // Half a second for the closing movement before the prompt's object is switched off.
        Invoke(nameof(Hideshare), 0.5f);
    }

    public void Hideshare()
    {
        // If the prompt was opened again during the delay, it is left on screen.
        if (Shareunlockpopup is { Isshareshown: false }) Shareunlockpopup.GameObject.SetActive(false);
    }

    /// <summary>Next asks for a rating once, until it was answered; otherwise it goes to the classic menu.</summary>
    public void Checkrate()
    {
        var rated = World.Services.Storage.GetString(Upgradepage.IsRated) == ClassicProgress.True;
        // With no popup assigned, or one already showing, Next goes straight to the menu.
        if (!rated && Ratepopup is { Israteshow: false })
        {
            Levelcompletegrp?.SetActive(false);
            Ratepopup.GameObject.SetActive(true);
            Ratepopup.Ratepopupopen();
        }
        else Gotomenu();
    }

    protected override void Update()
    {
        if (!World.Input.GetActionDown(ControlActions.Back)) return;
        // Back answers one layer per press, the quit page first because it can be opened over the
        // others; with no prompt up it asks whether to quit. Share and rating go through Tapped,
        // so the key does just what their No buttons do.
        if (Quitpage is { ActiveSelf: true }) Hidequit();
        else if (Shareunlockpopup is { Isshareshown: true }) Tapped("Sharenobtn");
        else if (Ratepopup is { Israteshow: true }) Tapped("RateNo");
        else Showquit();
    }
}
