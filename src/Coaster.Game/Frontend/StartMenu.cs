/*
 * Keeps its state outside itself: the chosen train is the static Menupage.Engineselected, while
 * coins and tickets live in stored settings. Start seeds missing values and replaces a locked
 * choice before the first Refresh. After that a press enters through OnBtnClick, and Step and a
 * paid Buy end in Refresh, which rewrites the labels from that state. StartLevel leaves the scene
 * instead, so it redraws nothing.
 */
using System.Globalization;
using Coaster.Game.Classic;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Content.Trains;

namespace Coaster.Game.Frontend;

/// <summary>
/// The start screen until the full menu and selection screens exist: choose (or buy) a train, start one of
/// the built levels, change the language. It does the menu's first-run seeding, so a first start has its
/// tickets. Buttons are routed by name through <see cref="OnBtnClick"/>.
/// </summary>
public sealed class StartMenu : Behaviour
{
    public UiText? CoinsValue;
    public UiText? TicketsValue;
    public UiText? TrainName;
    public UiText? TrainInfo;
    public GameObject? BuyBtn;
    public UiText? Notice;

    protected override void Start()
    {
        var store = World.Services.Storage;
        if (!store.HasKey(StoredKeys.FirstRun))
        {
            store.SetInt(StoredKeys.Quality, 1);
            store.SetInt(StoredKeys.Control, 0);
            store.SetInt(StoredKeys.TotalLevelUnlocked, 0);
            store.SetInt(StoredKeys.TotalLevelUnlocked2, 0);
            store.SetInt(StoredKeys.LevelSelected, 1);
            store.SetInt(StoredKeys.Music, 1);
            // Written last, so a start cut off earlier finds no FirstRun key and seeds these
            // values again.
            store.SetInt(StoredKeys.FirstRun, 1);
        }
        // Tested apart from FirstRun, and by key rather than by value: a stored count of 0 is not
        // topped up to 15.
        if (!store.HasKey(StoredKeys.TicketCount))
        {
            store.SetInt(StoredKeys.TicketCount, 15);
            store.SetString(StoredKeys.SpinDone, "no");
        }
        if (!Unlocked(Menupage.Engineselected)) Menupage.Engineselected = 0;
        Refresh();
    }

    protected override void Update()
    {
        // Back returns to the main menu, as the selection screens' back controls do.
        if (World.Input.GetActionDown(Coaster.Runtime.Input.ControlActions.Back) && World.Scenes.IsRegistered("Menu"))
            World.Scenes.LoadScene("Menu");
    }

    public void OnBtnClick(string name)
    {
        SoundManager.instance?.PlayOneShot(SoundManager.Sounds.BUTTON);
        // Cleared before the action runs, so a text shown afterwards belongs to this press.
        if (Notice != null) Notice.Text = "";
        switch (name)
        {
            case "PrevTrain": Step(-1); break;
            case "NextTrain": Step(+1); break;
            case "BuyTrain": Buy(); break;
            case "LanguageBtn": World.Scenes.LoadScene(LanguageScene.SceneName); break;
            case "QuitBtn": World.Services.Device.Quit(); break;
            default:
                if (name.StartsWith("Level", StringComparison.Ordinal)) StartLevel(name["Level".Length..]);
                break;
        }
    }

    private static int TrainCount => TrainBuilder.Trains.Count;

    private void Step(int by)
    {
        // The remainder keeps the sign in C#, hence the second one: with 5 trains, stepping back
        // from 0 gives -1, then 4, and stays 4; stepping on from 4 gives 0, then 5, then 0.
        Menupage.Engineselected = ((Menupage.Engineselected + by) % TrainCount + TrainCount) % TrainCount;
        Refresh();
    }

    /// <summary>
    /// A roster entry of "1" means owned. Without a GameManager, or past the roster's end, just
    /// train 0 counts as owned.
    /// </summary>
    private bool Unlocked(int index) =>
        GameManager.instance is { } gm && index < gm.TRAINS.Count ? gm.TRAINS[index] == "1" : index == 0;

    private void Buy()
    {
        var index = Menupage.Engineselected;
        if (Unlocked(index) || GameManager.instance is not { } gm) return;
        var price = TrainBuilder.Trains[index].Price;
        var store = World.Services.Storage;
        // Set inside the grouped action and read after it, so Group has to run the action before
        // it returns.
        var paid = false;
        // Coins, ownership mark and roster are one action: a kill in the middle keeps all or none.
        store.Group(() =>
        {
            paid = Wallet.TrySpend(store, gm.TotalCoins, price);
            // Leaving here keeps an unpaid train from being marked as owned.
            if (!paid) return;
            store.SetInt(StoredKeys.TruckIdKey(index), 0);
            gm.SetCurrentValueToDB(index, GAME_STATE.TRAIN_SELECTION);
        });
        if (!paid)
        {
            Say("Not enough coins");
            return;
        }
        SoundManager.instance?.PlayOneShot(SoundManager.Sounds.BUY);
        Refresh();
    }

    /// <summary>
    /// Takes the rest of the button name: "Level2-5" arrives as "2-5", giving theme 2 and level 5.
    /// NumberStyles.None refuses signs and spaces, and a malformed code is dropped without a
    /// notice. Ranges are not checked here.
    /// </summary>
    private void StartLevel(string code)
    {
        var parts = code.Split('-');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var theme) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            return;
        if (!Unlocked(Menupage.Engineselected))
        {
            Say("Buy this train first");
            return;
        }
        var store = World.Services.Storage;
        // Read after the ownership test and before the deduction, so a refused start costs no
        // ticket.
        var tickets = Wallet.Read(store, StoredKeys.TicketCount);
        if (tickets <= 0)
        {
            Say("No tickets left");
            return;
        }
        // A level start costs a ticket, as on the level-selection screen.
        Wallet.Add(store, StoredKeys.TicketCount, -1);
        GameManager.buttonClick = gameSates.ingame;
        var scene = LevelStart.Select(theme, level);
        if (GameManager.instance is { } gm) gm.changeScene(scene);
        else World.Scenes.LoadScene(scene);
    }

    private void Say(string text)
    {
        if (Notice != null) Notice.Text = text;
    }

    private void Refresh()
    {
        var store = World.Services.Storage;
        if (CoinsValue != null) CoinsValue.Text = store.GetInt(StoredKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
        if (TicketsValue != null) TicketsValue.Text = store.GetInt(StoredKeys.TicketCount).ToString(CultureInfo.InvariantCulture);
        var index = Menupage.Engineselected;
        var train = TrainBuilder.Trains[index];
        var owned = Unlocked(index);
        if (TrainName != null) TrainName.Text = train.Name;
        // An owned train reads "ready to ride"; otherwise the price is grouped the same way in
        // every locale, 12500 as "12,500".
        if (TrainInfo != null)
            TrainInfo.Text = $"{train.Cars} cars · " + (owned ? "ready to ride" : $"{train.Price.ToString("N0", CultureInfo.InvariantCulture)} coins");
        BuyBtn?.SetActive(!owned);
    }
}
