using System.Reflection;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Localisation;

/// <summary>
/// Writes the chosen language's texts into the scene's text slots. One sits in every scene that shows
/// translatable texts; its builder points the slots of that scene's groups at the scene's texts and
/// leaves the rest empty; texts marked with a <see cref="TextKey"/> are written too. The choice lives in stored settings, so it holds across scenes and restarts.
/// </summary>
public sealed class Langauge : Behaviour
{
    public const string LangaugeKey = "Langauge";
    public const string QualityKey = "Quality";

    /// <summary>The component of the current scene (set on its first frame).</summary>
    public static Langauge? instance;

    private static readonly Dictionary<string, FieldInfo> SlotFields = TextGroups.SceneSlots.ToDictionary(
        s => s,
        s => typeof(Langauge).GetField(s, BindingFlags.Public | BindingFlags.Instance) is { } f && f.FieldType == typeof(UiText)
            ? f
            : throw new InvalidOperationException($"Text slot '{s}' has no field."),
        StringComparer.Ordinal);

    // splash screen
    public UiText? Thanks;
    public UiText? ClaimBonus;
    public UiText? Congo;
    public UiText? Loading;

    // main menu
    public UiText? ExitBtn;
    public UiText? PriVacyPolicyBtn;
    public UiText? CoinStoreHelp;
    public UiText? TicketStoreHelp;
    public UiText? SettingsBtn;
    public UiText? GiftBtn;
    public UiText? RateUsBtn;
    public UiText? MoreGamesBtn;
    public UiText? PlayBtn;
    public UiText? SpinBtn;
    public UiText? ExitPopUp;
    public UiText? ExitDoYou;
    public UiText? Yes;
    public UiText? No;
    public UiText? SettingsTxt;
    public UiText? Music;
    public UiText? On;
    public UiText? Off;
    public UiText? Rate;
    public UiText? MoreG;
    public UiText? GiftsTxt;
    public UiText? CongoTxt;
    public UiText? Spin;
    public UiText? Back;

    // coin and ticket pop-ups (menu, selection screens, levels)
    public UiText? WatchVideoBtn;
    public UiText? EarnCoins;
    public UiText? CloseHelp;
    public UiText? WatchVidCoin;
    public UiText? GetCoins;
    public UiText? TicketShop;
    public UiText? WatchVidTicket;
    public UiText? GetTickets;

    // train selection
    public UiText? SwipeRigth;
    public UiText? SwipeLeft;
    public UiText? BackShip;

    // level selection
    public UiText? Heaven;
    public UiText? Hell;
    public UiText? SorryThisWorld;
    public UiText? Unlock2World;
    public UiText? SubmittTicket;
    public UiText? TicketCenter;
    public UiText? SubmittTicketForRide;
    public UiText? Confirm;
    public UiText? Back1;
    public UiText? Back2;
    public UiText? Lvlno;

    // level scenes
    public UiText? Drag;
    public UiText? LevelNo;
    public UiText? CollectCoin;
    public UiText? CamViewChange;
    public UiText? PauseHlp;
    public UiText? TimerHlp;
    public UiText? PressStop;
    public UiText? LevelCompleteLc;
    public UiText? LevelBonusLc;
    public UiText? TimeBonusLc;
    public UiText? CoinsCollectedLc;
    public UiText? TicketCollectedLc;
    public UiText? HomeLc;
    public UiText? RetryLc;
    public UiText? NxtLc;
    public UiText? WatchVidLc;
    public UiText? SubTickt;
    public UiText? ConfirmLc;
    public UiText? TicketCenterLc;
    public UiText? Crashed;
    public UiText? WatchVidTxt;
    public UiText? ToContinueLvlTxt;
    public UiText? WatchVidBtnfail;
    public UiText? LvlFail;
    public UiText? LvlBonusLf;
    public UiText? CoinCollLf;
    public UiText? TimeBonusLf;
    public UiText? TicketColleLf;
    public UiText? HomeLf;
    public UiText? RetryLf;
    public UiText? UpgradeLf;
    public UiText? WatchVidLf;
    public UiText? PausePop;
    /// <summary>A slot by its name, for builders that wire slots from a list.</summary>
    public UiText? this[string slot]
    {
        get => Field(slot).GetValue(this) as UiText;
        set => Field(slot).SetValue(this, value);
    }

    public static bool IsSlot(string slot) => SlotFields.ContainsKey(slot);

    protected override void Start()
    {
        instance = this;
        SeedFirstStart(World.Services.Storage);
        LangaugeChange();
    }

    /// <summary>
    /// First run: English and medium quality. The first scene of a run calls this before it writes
    /// "Quality" itself, or the language would never be seeded and the stored 0 would pick Vietnamese.
    /// </summary>
    public static void SeedFirstStart(Coaster.Runtime.Storage.IStoredSettings store)
    {
        if (store.HasKey(QualityKey)) return;
        // One action, so a start killed half-way seeds all of it again.
        store.Group(() =>
        {
            store.SetInt(QualityKey, 1);
            store.SetInt(LangaugeKey, Languages.English);
        });
    }

    /// <summary>
    /// Writes the stored language's texts into the slots of every group whose scenes include the
    /// active scene, group by group in order. Other groups' slots keep their text.
    /// </summary>
    public void LangaugeChange()
    {
        var language = Languages.FromStored(World.Services.Storage.GetInt(LangaugeKey));
        var table = TextTable.Shared(World.Services.Log);
        var scene = World.Scenes.ActiveSceneName;
        foreach (var group in TextGroups.All)
        {
            foreach (var slot in group.SlotsFor(scene))
            {
                var text = this[slot];
                if (text != null) text.Text = table.Get(language, slot);
            }
        }
        // The game's own labels and second copies of slot texts, in any scene; hidden panels included.
        foreach (var keyed in World.FindObjectsOfType<TextKey>(true))
        {
            if (keyed.GetComponent<UiText>() is { } text && table.HasSlot(keyed.Key)) text.Text = table.Get(language, keyed.Key);
        }
    }

    public void RightClick() => Step(LangaugeKey, +1, Languages.Count);
    public void LeftClick() => Step(LangaugeKey, -1, Languages.Count);
    public void QualityRight() => Step(QualityKey, +1, 3);
    public void QualityLeft() => Step(QualityKey, -1, 3);

    // Steps wrap round 1..last. A value below 1 (the main menu keeps quality 0..2, and a language never
    // chosen reads 0) steps left to the last entry rather than further out of range.
    private void Step(string key, int delta, int last)
    {
        var store = World.Services.Storage;
        var value = store.GetInt(key) + delta;
        if (value > last) value = 1;
        else if (value < 1) value = last;
        store.SetInt(key, value);
        LangaugeChange();
    }

    private static FieldInfo Field(string slot) =>
        SlotFields.TryGetValue(slot, out var f) ? f : throw new ArgumentException($"'{slot}' is not a text slot.", nameof(slot));
}
