using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using static Coaster.Game.Session.LevelEndCommon;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Session;

/// <summary>
/// The level-complete screen: pays the level's coins (twice for a level not beaten before), records
/// the level as unlocked, counts the score up and then offers Home, Retry and Next.
/// </summary>
public class levelCompleteScript : Behaviour
{
    public static levelCompleteScript? instance;

    public GameObject? LevelCompletePopUp;
    public Image? TitleStrip;
    public GameObject? TitleText;
    /// <summary>
    /// Passing an array of five nulls gives a list whose Count is 5, not an empty list with room
    /// for five, so slots 0 to 4 can be assigned by index and each reader checks its slot for null.
    /// </summary>
    public List<GameObject?> CoinsStrips = new(new GameObject?[5]);
    public List<GameObject?> levelCompleteBtn = new(new GameObject?[5]);
    public UiText? scoreText;
    public UiText? totalScoreText;
    public UiText? CoinsCollected;
    public UiText? TicketsCollected;
    public GameObject? NoTickets;
    public GameObject? SubmitTicketRtry;
    public GameObject? SubmitTicketNext;

    /// <summary>
    /// Set when the purse count is launched and not cleared again on this instance, so a repeated
    /// final value from the score count cannot launch a second one.
    /// </summary>
    private bool _totalCounting;

    /// <summary>
    /// Worked out again at each read from the current level index, so that index has to stay the
    /// same from Start until the score count ends: the count's target and the end test in
    /// ingameScoreDisplay both use this.
    /// </summary>
    private int P => Payout(LevelSelectionScript.levelIndexNo);

    private const float TweenSpeed = 10f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only when it still points here, so that a newer screen which has
        // already run Awake keeps its own registration when the older one is destroyed.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        MuteMusic();
        // The level's pay, the bonus and the unlock are one action: a kill at any moment of the
        // screen keeps all of it or none (the count-up below only shows what is already paid).
        World.Services.Storage.Group(() =>
        {
            // For a level at or past the counter this adds the payout once as the bonus, and the
            // next statement adds it again as the normal pay, which makes the double payment.
            Unlock();
            if (GameManager.instance != null && !GameManager.instance.IsDestroyed) AddToPurse(World, P);
        });
        ShowPurse(World);
        // The popup opens at 0.05 s through the other Invoke, so it comes before the counting that
        // begins here at 0.3 s. Both delays run by method name, hence the nameof.
        Invoke(nameof(calculateScore), 0.3f);

        Play(Sounds.LCSOUND);
        ShowPopup(LevelCompletePopUp);
        Invoke(nameof(LevelCompletePopUpOn), 0.05f);

        SilenceMusic();

        var store = World.Services.Storage;
        // Written only while the stored value is 0, so any other value already there is kept.
        if (store.GetInt(StoredKeys.HelpOfLevelPageArrow) == 0) store.SetInt(StoredKeys.HelpOfLevelPageArrow, 1);
    }

    /// <summary>A level at or past the theme's unlock counter pays a bonus and moves the counter up to it.</summary>
    private void Unlock()
    {
        // Only themes 1 and 2 have a counter here. Any other theme number gives null, and the
        // method then leaves without a bonus or a stored level.
        var key = LevelSelectionScript.themeNo switch
        {
            1 => StoredKeys.TotalLevelUnlocked,
            2 => StoredKeys.TotalLevelUnlocked2,
            _ => null,
        };
        if (key == null) return;
        var store = World.Services.Storage;
        var level = LevelSelectionScript.levelIndexNo;
        // With the counter at 4, level 3 stops here and earns just the normal pay, while level 6
        // earns the bonus and moves the counter to 6. The counter therefore never goes down in
        // this method.
        if (level < store.GetInt(key)) return;
        World.Services.Log.Info("in increment" + Num(level));
        AddToPurse(World, P);
        store.SetInt(key, level);
    }

    public void LevelCompletePopUpOn() => OpenPopup(LevelCompletePopUp);

    public void calculateScore()
    {
        ScaleInCard(World, TitleStrip, TitleText, CoinsStrips, TweenSpeed);
        World.Tweens.Count(0, P, 1f, ingameScoreDisplay).SetDelay(1.9f).SetEase(Ease.Linear);
        CountCollected(World, CoinsCollectedDisplay, TicketsCollectedDisplay);

        ShowPurse(World);
    }

    public void ingameScoreDisplay(int v)
    {
        if (scoreText != null) scoreText.Text = Num(v);
        Play(Sounds.BUGAL);
        // The chain goes on only when the count delivers exactly the payout, so the tween's end
        // value must equal P. With a payout of 0 the very first callback already matches.
        if (v != P || _totalCounting) return;
        // The purse count starts once, when the level bonus has been counted out.
        _totalCounting = true;
        // The purse is read once here as the target, after the pay was added in Start, so the
        // number shown at the end includes it.
        World.Tweens.Count(0, Purse(World), 0.1f, totalScoreDisplay).SetDelay(1f).SetEase(Ease.Linear);
        ShowPurse(World);
    }

    public void totalScoreDisplay(int v)
    {
        if (totalScoreText != null) totalScoreText.Text = Num(v);
        ShowPurse(World);
        Play(Sounds.BUGAL);
        // The test reads the purse afresh while the target was fixed when the count began. The
        // purse must not change in between, or the values would not meet and the buttons would
        // stay hidden.
        if (v == Purse(World)) showBtns();
    }

    public void CoinsCollectedDisplay(int v)
    {
        if (CoinsCollected != null) CoinsCollected.Text = Num(v);
    }

    public void TicketsCollectedDisplay(int v)
    {
        if (TicketsCollected != null) TicketsCollected.Text = TicketsShown(v);
    }

    public void showBtns() => ScaleInButtons(World, levelCompleteBtn, TweenSpeed);

    public void OnButtonClick(string name)
    {
        switch (name)
        {
            case "HOME":
                Play(Sounds.BUTTON);
                ClearSession();
                Load(World, "Menu");
                break;
            case "NEXT" when !HasNextLevel():
                // The world ends here (or its next level is not made yet): back to choosing a level, nothing spent.
                ToLevelChoice();
                break;
            case "RETRY":
            case "NEXT":
                if (!HasTicket(World, NoTickets)) return;
                Show(name == "RETRY" ? SubmitTicketRtry : SubmitTicketNext);
                Play(Sounds.BUTTON);
                break;
        }
    }

    public void RetryBtnConfirm()
    {
        if (!HasTicket(World, NoTickets)) return;
        ClearSession();
        Play(Sounds.BUTTON);
        SpendTicket(World);
        World.Scenes.ReloadActiveScene();
    }

    public void NextBtnConfirm()
    {
        if (!HasNextLevel())
        {
            ToLevelChoice();
            return;
        }
        if (!HasTicket(World, NoTickets)) return;
        ClearSession();
        Play(Sounds.BUTTON);
        SpendTicket(World);
        LevelSelectionScript.levelIndexNo++;
        Load(World, "Theme" + Num(LevelSelectionScript.themeNo));
    }

    private void ToLevelChoice()
    {
        // Shared by the button and the confirm path when no level follows; it spends no ticket and
        // leaves the level index as it was.
        ClearSession();
        Play(Sounds.BUTTON);
        Load(World, LevelChoiceScene(World));
    }

    public void CloseTicket() => Hide(NoTickets);

    /// <summary>Closes a ticket confirm panel without spending.</summary>
    public void CloseConfirm()
    {
        // Both panels are hidden because the caller does not say which of them was open.
        Hide(SubmitTicketRtry);
        Hide(SubmitTicketNext);
    }
}
