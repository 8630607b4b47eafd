/*
 * Runs the fail card from the moment its object is enabled. OnEnable starts the entrance tweens,
 * writes why the ride ended and calls calculateScore, which credits the purse and starts the
 * count-up. The count's callbacks write the figures, and the coin one also brings in the buttons.
 * Taps arrive by name through OnButtonClick; a retry needs a second step, RetryConfirmTickets,
 * which is where the ticket is spent.
 */
using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using static Coaster.Game.Session.LevelEndCommon;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Session;

/// <summary>
/// The level-fail screen. Every showing pays the level's coins (a consolation as large as a
/// completion, without the unlock bonus) and offers Home, Retry and a way to a better train.
/// </summary>
public class LevelFailScript : Behaviour
{
    public static LevelFailScript? instance;

    public GameObject? levelfailedPopUp;
    public GameObject? retryBtn;
    public GameObject? homeBtn;
    public GameObject? LevelFaildPopUp;
    public Image? TitleStrip;
    public GameObject? TitleText;
    public List<GameObject?> CoinsStrips = new(new GameObject?[5]);
    public List<GameObject?> levelCompleteBtn = new(new GameObject?[5]);
    public UiText? CoinsCollected;
    public UiText? TicketsCollected;
    public UiText? levelFailedText;
    public GameObject? NoTickets;
    public GameObject? RetryTicketConfirm;

    /// <summary>
    /// Worked out on each read from the level selected now: level 3 pays 300.
    /// </summary>
    private int P => Payout(LevelSelectionScript.levelIndexNo);

    /// <summary>The fail card comes in at half the complete card's pace.</summary>
    private const float TweenSpeed = 5f;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;
        MuteMusic();
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a late destroy does not wipe out a newer
        // screen that has registered itself.
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        var tw = World.Tweens;
        if (levelfailedPopUp != null) tw.Scale(levelfailedPopUp, Vector3.One, 0f).SetSpeed(15f).SetDelay(0.3f).SetEase(Ease.Spring);
        if (retryBtn != null) tw.Scale(retryBtn, Vector3.One, 0f).SetSpeed(15f).SetDelay(0.5f).SetEase(Ease.EaseOutElastic);
        if (homeBtn != null) tw.Scale(homeBtn, Vector3.One, 0f).SetSpeed(15f).SetDelay(0.6f).SetEase(Ease.EaseOutElastic);

        // The note under the title says why the ride ended.
        if (Controller() is { } ui) showLevelfailedText(ui.Endcausetext());
        Play(Sounds.LFSOUND);
        ShowPopup(LevelFaildPopUp);
        Invoke(nameof(LevelFaildPopUpOn), 0.05f);

        calculateScore();
        SilenceMusic();
    }

    public void LevelFaildPopUpOn() => OpenPopup(LevelFaildPopUp);

    public void calculateScore()
    {
        ScaleInCard(World, TitleStrip, TitleText, CoinsStrips, TweenSpeed);
        CountCollected(World, CoinsCollectedDisplay, TicketsCollectedDisplay);

        // Paid before ShowPurse, so the figure shown includes it. Without a live GameManager
        // nothing is credited and the purse shows as it was.
        if (GameManager.instance != null && !GameManager.instance.IsDestroyed) AddToPurse(World, P);
        ShowPurse(World);
    }

    /// <summary>
    /// Besides writing the figure, this starts the buttons' entrance; OnEnable does not, so without
    /// this call they would not be scaled in.
    /// </summary>
    public void CoinsCollectedDisplay(int v)
    {
        if (CoinsCollected != null) CoinsCollected.Text = Num(v);
        showBtns();
    }

    public void TicketsCollectedDisplay(int v)
    {
        if (TicketsCollected != null) TicketsCollected.Text = TicketsShown(v);
    }

    public void showBtns() => ScaleInButtons(World, levelCompleteBtn, TweenSpeed);

    public void showLevelfailedText(string? text)
    {
        if (levelFailedText != null) levelFailedText.Text = text ?? "";
    }

    public void OnButtonClick(string name)
    {
        switch (name)
        {
            case "HOME":
                Play(Sounds.BUTTON);
                ClearSession();
                Load(World, "Menu");
                break;
            case "RETRY":
                // Only opens the question: a ticket must be held to see the confirm panel, but
                // none is taken yet.
                if (!HasTicket(World, NoTickets)) return;
                Show(RetryTicketConfirm);
                Play(Sounds.BUTTON);
                break;
            case "NEXT":
                // Needs a ticket in hand but spends none; with 0 held, the notice shows and the
                // ride state is kept.
                if (!HasTicket(World, NoTickets)) return;
                ClearSession();
                Play(Sounds.BUTTON);
                Load(World, "ShipSelection");
                break;
        }
    }

    public void RetryConfirmTickets()
    {
        // Checked again at the moment of spending, so a count of 0 stops here before anything is
        // taken or cleared.
        if (!HasTicket(World, NoTickets)) return;
        SpendTicket(World);
        // The ride state is static and outlives the scene, so without this the reloaded level
        // would still see the old save point and target.
        ClearSession();
        Play(Sounds.BUTTON);
        World.Scenes.ReloadActiveScene();
    }

    public void CloseTicket() => Hide(NoTickets);

    /// <summary>Closes the ticket confirm panel without spending.</summary>
    public void CloseConfirm() => Hide(RetryTicketConfirm);
}
