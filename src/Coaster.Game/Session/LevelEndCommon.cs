using System.Globalization;
using System.Numerics;
using Coaster.Game.Progression;
using Coaster.Game.Ride;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using Sounds = Coaster.Game.State.SoundManager.Sounds;

namespace Coaster.Game.Session;

/// <summary>What the level-end screens share: the payout unit, the purse, leaving the level.</summary>
internal static class LevelEndCommon
{
    /// <summary>The opacity the pop-ups' inner picture is given as they open; the drawn range ends at 1.</summary>
    public const float OpenOpacity = 117f;

    public static int Payout(int levelIndexNo) => levelIndexNo * 100;

    public static int Purse(World world) => Wallet.Read(world.Services.Storage, Wallet.CoinKey);

    public static void AddToPurse(World world, int amount) => Wallet.Add(world.Services.Storage, Wallet.CoinKey, amount);

    public static int Tickets(World world) => Wallet.Read(world.Services.Storage, StoredKeys.TicketCount);

    /// <summary>Whether the player holds a ticket; when not, the "no tickets" notice shows.</summary>
    public static bool HasTicket(World world, GameObject? noTickets)
    {
        if (Tickets(world) > 0) return true;
        Show(noTickets);
        return false;
    }

    /// <summary>Spends one ticket and shows the rest on the level controller.</summary>
    public static void SpendTicket(World world)
    {
        var left = Wallet.Add(world.Services.Storage, StoredKeys.TicketCount, -1);
        var ui = Controller();
        if (ui?.TicketsValue != null) ui.TicketsValue.Text = Num(left);
    }

    public static void ShowPurse(World world)
    {
        var ui = Controller();
        if (ui?.CoinsValue != null) ui.CoinsValue.Text = Num(Purse(world));
    }

    /// <summary>Clears the class-wide ride state so the next level starts fresh (only a continue keeps it).</summary>
    public static void ClearSession()
    {
        UIcontrol.Leveltargetsaved = 0;
        var ui = Controller();
        if (ui != null) ui.Checkleveltarget = 0;
        Engine.Campos = Vector3.Zero;
        UIcontrol.Savepointpos = Vector3.Zero;
    }

    /// <summary>Loads a scene; a scene not built yet is logged and the player stays where they are.</summary>
    public static void Load(World world, string scene)
    {
        if (!world.Scenes.IsRegistered(scene))
        {
            world.Services.Log.Info("No scene " + scene);
            return;
        }
        world.Scenes.LoadScene(scene);
    }

    /// <summary>Whether the level after the one just played exists in its world (the last level has none).</summary>
    public static bool HasNextLevel() =>
        Coaster.Game.Content.Data.LevelCatalog.Load(LevelSelectionScript.themeNo, LevelSelectionScript.levelIndexNo + 1) != null;

    /// <summary>Where a player chooses the next level: the level selection, or the start screen until that exists.</summary>
    public static string LevelChoiceScene(World world) => world.Scenes.IsRegistered("LevelSelection") ? "LevelSelection" : "Menu";

    public static UIcontrol? Controller()
    {
        var ui = UIcontrol.Obj;
        return ui != null && !ui.IsDestroyed ? ui : null;
    }

    public static void Play(Sounds sound)
    {
        var manager = SoundManager.instance;
        if (manager != null && !manager.IsDestroyed) manager.PlayOneShot(sound);
    }

    public static void MuteMusic()
    {
        var manager = SoundManager.instance;
        if (manager != null && !manager.IsDestroyed) manager.muteSound(Sounds.BG);
    }

    public static void SilenceMusic()
    {
        var bg = SoundManager.instance?.BgSound;
        if (bg != null && !bg.IsDestroyed) bg.Volume = 0f;
    }

    /// <summary>Shows a pop-up holder, switches on its card's picture, and leaves the "Open" for a moment later.</summary>
    public static void ShowPopup(GameObject? popup)
    {
        if (popup == null) return;
        popup.SetActive(true);
        var card = FirstChild(popup);
        var image = card?.GetComponent<Image>();
        if (image != null) image.Enabled = true;
    }

    public static void OpenPopup(GameObject? popup)
    {
        if (popup == null) return;
        popup.GetComponent<Animator>()?.SetTrigger("Open");
        var inner = FirstChild(FirstChild(popup))?.GetComponent<Image>();
        if (inner != null) inner.Alpha = Math.Min(OpenOpacity, 1f);
    }

    /// <summary>Makes every object of a panel transparent at once (a panel starts unseen).</summary>
    public static void HideInTurn(World world, List<GameObject?> objects)
    {
        foreach (var go in objects)
            if (go != null) world.Tweens.Fade(go, 0f, 0.01f).SetEase(Ease.Linear);
    }

    /// <summary>Brings a panel to its place and fades its objects in one after another.</summary>
    public static void ShowInTurn(World world, GameObject panel, List<GameObject?> objects)
    {
        world.Tweens.MoveLocalY(panel, 0f, 0.05f).SetEase(Ease.Linear);
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go != null) world.Tweens.Fade(go, 1f, 0.15f).SetDelay(0.15f * i).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// The score card's entrance: the title strip filled, the title and then the coin strips scaled in
    /// one after another at <paramref name="speed"/> (the fail screen's is slower than the complete screen's).
    /// </summary>
    public static void ScaleInCard(World world, Image? titleStrip, GameObject? titleText, List<GameObject?> coinsStrips, float speed)
    {
        if (titleStrip != null) titleStrip.FillAmount = 1f;
        var tw = world.Tweens;
        if (titleText != null) tw.Scale(titleText, Vector3.One, 0f).SetSpeed(speed).SetDelay(0.2f).SetEase(Ease.Linear);
        for (var i = 0; i < coinsStrips.Count && i < 5; i++)
        {
            var strip = coinsStrips[i];
            if (strip != null) tw.Scale(strip, Vector3.One, 0f).SetSpeed(speed).SetDelay(0.5f + 0.3f * i).SetEase(Ease.Linear);
        }
    }

    /// <summary>Counts the ride's collected coins and tickets up from 0 over a second, after the card is in.</summary>
    public static void CountCollected(World world, Action<int> coins, Action<int> tickets)
    {
        var ui = Controller();
        world.Tweens.Count(0, ui?.CoinsCollected ?? 0, 1f, coins).SetDelay(1.9f).SetEase(Ease.Linear);
        world.Tweens.Count(0, ui?.TicketsCollected ?? 0, 1f, tickets).SetDelay(1.9f).SetEase(Ease.Linear);
    }

    /// <summary>The ticket count as the cards show it, with a leading 0.</summary>
    public static string TicketsShown(int tickets) => "0" + Num(tickets);

    /// <summary>
    /// The card's buttons scaled in: the first three (home, retry, next) together, the fourth (the video)
    /// to 0.8 at once, the fifth a moment later.
    /// </summary>
    public static void ScaleInButtons(World world, List<GameObject?> buttons, float speed)
    {
        var tw = world.Tweens;
        for (var i = 0; i < 3 && i < buttons.Count; i++)
        {
            var btn = buttons[i];
            if (btn != null) tw.Scale(btn, Vector3.One, 0f).SetSpeed(speed).SetDelay(1f).SetEase(Ease.Linear);
        }
        var watch = buttons.Count > 3 ? buttons[3] : null;
        if (watch != null) tw.Scale(watch, new Vector3(0.8f), 0f).SetSpeed(speed).SetDelay(0.1f).SetEase(Ease.Spring);
        var last = buttons.Count > 4 ? buttons[4] : null;
        if (last != null) tw.Scale(last, Vector3.One, 0f).SetSpeed(speed).SetDelay(0.5f).SetEase(Ease.Spring);
    }

    public static GameObject? FirstChild(GameObject? go) =>
        go != null && go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject : null;

    public static void Show(GameObject? go) => go?.SetActive(true);

    public static void Hide(GameObject? go) => go?.SetActive(false);

    public static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
