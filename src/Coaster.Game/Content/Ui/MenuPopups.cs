/*
 * Builds five overlays in code under the root the caller passes in, and leaves each one
 * deactivated once its references are stored on the menu, so showing one is a matter of activating
 * it later. Presses go out through the shared click callback or straight to methods on the menu,
 * the settings object and the language object. Text arrives by two routes: labels bound to a key
 * through the front texts, and labels created empty and handed to the language object's fields.
 * The settings overlay is the one that mirrors its rows for right-to-left languages, and it can
 * reload the scene to do so.
 */
using System.Numerics;
using Coaster.Game.Content.Scenes;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Ui;

/// <summary>The main menu's own pop-ups: settings, free gift, help, privacy and exit.</summary>
internal static class MenuPopups
{
    private static readonly Color OnColour = Green;
    /// <summary>
    /// Serves both the music Off button and the unselected look of the quality and control choices,
    /// so a change here shows in all of them.
    /// </summary>
    private static readonly Color OffColour = new(0.35f, 0.38f, 0.46f);

    /// <summary>
    /// Needs menu, ui and lang to exist already, because it writes the widgets it makes into their
    /// fields. Which quality or control is selected is not decided here: the choices start in the
    /// off look and ui receives the images and sprites to switch them.
    /// </summary>
    internal static void Settings(GameObject root, MenuRollerCoasterUiZeltro menu, MenuUi ui, Langauge lang, FrontTexts texts, Action<string> click)
    {
        var popup = Popup(root, "SettingPopup", new Vector2(760, 560));
        // Created empty with no key bound; the label goes to lang, which holds the reference for
        // filling it.
        lang.SettingsTxt = Label(popup, "SettingsTxt", "", 44, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(640, 60));
        // The rows sit in their own group under the popup, so the content can be switched
        // separately from the frame.
        var data = Group(popup, "SettingsData");
        // Right-to-left languages read the rows from the right: label on the right, choices to its left.
        var m = texts.RightToLeft ? -1f : 1f;
        // One On and one Off sprite are shared by the six choice buttons through twelve ui fields,
        // so altering either object would change the look of all six.
        var sprites = (On: new Sprite("On", null, OnColour), Off: new Sprite("Off", null, OffColour));

        // Music: the two buttons show the state; pressing one switches the stored setting as well.
        lang.Music = Row(data, "MusicRow", 150, m);
        // Any stored value other than zero counts as music on.
        var music = World(root).Services.Storage.GetInt(StoredKeys.Music) != 0;
        // On and Off occupy the same spot and exactly one starts active, so they look like a
        // single toggle. Both call the same switch method, so the button pressed does not tell ui
        // which state to go to.
        var (on, onText) = Labelled(data, "MusicOn", OnColour, "", 26, _ => { click("MusicOn"); ui.SwitchMusicControl(); });
        Place(on, new Vector2(0.5f, 1f), new Vector2(120 * m, -150), new Vector2(170, 64), new Vector2(0.5f, 0.5f));
        var (off, offText) = Labelled(data, "MusicOff", OffColour, "", 26, _ => { click("MusicOff"); ui.SwitchMusicControl(); });
        Place(off, new Vector2(0.5f, 1f), new Vector2(120 * m, -150), new Vector2(170, 64), new Vector2(0.5f, 0.5f));
        on.SetActive(music);
        off.SetActive(!music);
        (menu.MusicOn, menu.MusicOff, lang.On, lang.Off) = (on, off, onText, offText);

        // Rows are 85 units apart: 150, 235, 320 and 405 from the top. If the group fills the
        // 560-high popup, the two foot buttons span 460 to 524 from the top, so a fifth row at 490
        // would run into them.
        texts.Bind(Row(data, "QualityRow", 235, m), "QualityLbl");
        // Centres at -20, 130 and 280 are 150 apart and the buttons are 140 wide, leaving gaps of
        // 10. With m = -1 they become 20, -130 and -280, so Low stays nearest the row label.
        ui.LowBtn = Choice(data, "LowBtn", texts, "LowLbl", -20 * m, 235, ui.CheckLowQuality);
        ui.MediumBtn = Choice(data, "MediumBtn", texts, "MediumLbl", 130 * m, 235, ui.CheckMediumQuality);
        ui.HighBtn = Choice(data, "HighBtn", texts, "HighLbl", 280 * m, 235, ui.CheckHighQuality);
        (ui.low_ON, ui.low_OFF, ui.medium_ON, ui.medium_OFF, ui.high_ON, ui.high_OFF) = (sprites.On, sprites.Off, sprites.On, sprites.Off, sprites.On, sprites.Off);

        texts.Bind(Row(data, "ControlRow", 320, m), "ControlLbl");
        ui.ArrowBtn = Choice(data, "ArrowBtn", texts, "ArrowsLbl", -20 * m, 320, ui.CheckArrow);
        ui.TiltBtn = Choice(data, "TiltBtn", texts, "TiltLbl", 130 * m, 320, ui.CheckTilt);
        ui.SteerBtn = Choice(data, "SteerBtn", texts, "SteerLbl", 280 * m, 320, ui.CheckSteer);
        (ui.arrow_ON, ui.arrow_OFF, ui.tilt_ON, ui.tilt_OFF, ui.steer_ON, ui.steer_Off) = (sprites.On, sprites.Off, sprites.On, sprites.Off, sprites.On, sprites.Off);

        // Language: step through the fifteen; the menu's texts follow at once.
        texts.Bind(Row(data, "LanguageRow", 405, m), "LanguageLbl");
        var name = Label(data, "LanguageName", "", 26, Color.White, new Vector2(0.5f, 1f), new Vector2(130 * m, -405), new Vector2(220, 56));
        // Binding the name to a key lets the rewrite in Step refresh it along with the other bound
        // labels.
        texts.Bind(name, TextGroups.LanguageNameKey);
        void Step(Action step)
        {
            // Has to be read before the step runs, since the step may change the language and with
            // it the reading direction. Going between two left-to-right languages leaves it equal,
            // and the method ends after rewriting the texts.
            var wasRtl = texts.RightToLeft;
            step();
            texts.Rewrite(lang.World);
            // A change of reading direction lays the menu out again (the rows swap sides).
            // The player stays in settings: the new menu opens them again.
            if (texts.RightToLeft == wasRtl) return;
            // The flag is static, so it outlives the menu object that the scene load replaces. Set
            // it before the load, or the new menu could start without seeing it.
            MenuRollerCoasterUiZeltro.ReopenSettings = true;
            lang.World.Scenes.LoadScene(lang.World.Scenes.ActiveSceneName);
        }
        // The arrows point away from the name on either side, whichever way the row reads.
        var left = Round(data, "LanguageLeft", Blue, 56, m > 0 ? "<" : ">", _ => Step(lang.LeftClick));
        // Only the position and the symbol are mirrored, not the action. In right-to-left this
        // button moves from -20 to 20 and shows ">", but still calls LeftClick.
        Place(left, new Vector2(0.5f, 1f), new Vector2(-20 * m, -405), new Vector2(56, 56), new Vector2(0.5f, 0.5f));
        var right = Round(data, "LanguageRight", Blue, 56, m > 0 ? ">" : "<", _ => Step(lang.RightClick));
        Place(right, new Vector2(0.5f, 1f), new Vector2(280 * m, -405), new Vector2(56, 56), new Vector2(0.5f, 0.5f));

        var (rate, rateText) = Labelled(data, "RATE", Orange, "", 24, ui.buttoClick);
        Place(rate, new Vector2(0.5f, 0f), new Vector2(-130, 36), new Vector2(220, 64), new Vector2(0.5f, 0f));
        // The string given to click is MoreGames, not the object's own name MoreGamesSettings, so
        // renaming the object leaves the action as it is.
        var (more, moreText) = Labelled(data, "MoreGamesSettings", Purple, "", 24, _ => click("MoreGames"));
        Place(more, new Vector2(0.5f, 0f), new Vector2(130, 36), new Vector2(220, 64), new Vector2(0.5f, 0f));
        (lang.Rate, lang.MoreG) = (rateText, moreText);

        var close = Round(popup, "SettingClose", Red, 64, "X", click);
        Place(close, new Vector2(1f, 1f), new Vector2(16, 16), new Vector2(64, 64), new Vector2(1f, 1f));
        // Group and popup are both switched off, so opening settings means activating both; the
        // popup alone would show an empty frame.
        data.SetActive(false);
        popup.SetActive(false);
        (menu.SettingPopup, menu.SettingsData) = (popup, data);
        // Slot 15 is written by index, so menuUI must already have room for it, which for an array
        // or list means at least 16 entries.
        ui.menuUI[15] = data;
    }

    /// <summary>
    /// Builds every stage of opening a gift at once: closed box, glow, open box, sparkles, dark
    /// cover, result text, fireworks and timer. The stages start hidden and are handed to menu,
    /// which can then show them in turn without creating anything.
    /// </summary>
    internal static void FreeGift(GameObject root, MenuRollerCoasterUiZeltro menu, Langauge lang, FrontTexts texts, Action<string> click)
    {
        var popup = Popup(root, "FreeGiftPopUp", new Vector2(620, 500));
        lang.GiftsTxt = Label(popup, "GiftsTxt", "", 44, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(540, 60));
        texts.Bind(Label(popup, "GiftHint", "", 24, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(540, 40), false), "GiftTapToOpen", 40);

        var glow = Img(popup, "GiftBoxGlow", Yellow.WithAlpha(0.3f), 110, false).GameObject;
        Place(glow, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(220, 220), new Vector2(0.5f, 0.5f));
        glow.SetActive(false);
        // Closed and open sprites are listed in the same order, red then blue, so one index gives
        // a matching pair. Add a new colour to both arrays at the same position.
        var closedSprites = new[] { new Sprite("BoxRed", null, Red), new Sprite("BoxBlue", null, Blue) };
        var openSprites = new[] { new Sprite("OpenRed", null, Red.WithAlpha(0.8f)), new Sprite("OpenBlue", null, Blue.WithAlpha(0.8f)) };
        var closed = Img(popup, "GiftBoxClick", Color.White, 18);
        closed.Sprite = closedSprites[0];
        Place(closed.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(150, 130), new Vector2(0.5f, 0.5f));
        // The button sits on the closed box itself, and the ribbons are its children, so hiding
        // the box hides them and stops presses too.
        closed.GameObject.AddComponent<Button>().Clicked += click;
        var ribbonV = Img(closed.GameObject, "RibbonV", Yellow, 0, false);
        Place(ribbonV.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 130), new Vector2(0.5f, 0.5f));
        var ribbonH = Img(closed.GameObject, "RibbonH", Yellow, 0, false);
        Place(ribbonH.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(150, 22), new Vector2(0.5f, 0.5f));
        closed.GameObject.SetActive(false);

        var open = Img(popup, "OpenGiftBox", Color.White, 12, false);
        open.Sprite = openSprites[0];
        Place(open.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(170, 90), new Vector2(0.5f, 0.5f));
        open.GameObject.SetActive(false);

        var sparkle = Group(popup, "GiftPartical");
        for (var i = 0; i < 8; i++)
        {
            // Eight dots at 45 degree steps on an ellipse around the box, whose centre is 10 below
            // the middle. Dot 0 lands at (130, -10) and dot 2 at (0, 100).
            var a = i * MathF.Tau / 8f;
            var dot = Img(sparkle, "Spark" + i, Yellow, 7, false);
            Place(dot.GameObject, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a) * 130, MathF.Sin(a) * 110 - 10), new Vector2(14, 14), new Vector2(0.5f, 0.5f));
        }
        sparkle.SetActive(false);

        var black = Img(popup, "GiftBoxBlackBg", new Color(0f, 0f, 0f, 0.55f), 30, false).GameObject;
        black.GetComponent<RectTransform>()!.Stretch(10, 10, 10, 10);
        black.SetActive(false);
        var collected = Label(popup, "GiftCollectedtext", "", 32, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(540, 110));
        collected.GameObject.SetActive(false);
        var fireworks = Group(popup, "FireWorkesPartical");
        for (var i = 0; i < 12; i++)
        {
            // Twelve dots at 30 degree steps, pink on even numbers and green on odd. Dot 0 is at
            // (240, 0) and dot 3 at (0, 190), which keeps the ring inside the 620 by 500 popup.
            var a = i * MathF.Tau / 12f;
            var dot = Img(fireworks, "Burst" + i, i % 2 == 0 ? Pink : Green, 6, false);
            Place(dot.GameObject, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a) * 240, MathF.Sin(a) * 190), new Vector2(12, 12), new Vector2(0.5f, 0.5f));
        }
        fireworks.SetActive(false);

        // The icons that fly from the box to the counters.
        var middleCoin = Img(popup, "MiddleCoin", Yellow, 22, false).GameObject;
        Place(middleCoin, new Vector2(0.5f, 0.5f), new Vector2(0, -145), new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        // Only the image is disabled while its object stays active, unlike the glow or sparkles,
        // so showing this icon takes Enabled and not SetActive. The middle ticket works the same
        // way.
        middleCoin.GetComponent<Image>()!.Enabled = false;
        var middleTicket = Img(popup, "MiddleTicket", Pink, 8, false).GameObject;
        Place(middleTicket, new Vector2(0.5f, 0.5f), new Vector2(0, -145), new Vector2(54, 36), new Vector2(0.5f, 0.5f));
        middleTicket.GetComponent<Image>()!.Enabled = false;
        var cornerCoin = Hidden(Icon(popup, "CornnerCoin", false, 34));
        Place(cornerCoin, new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(34, 34), new Vector2(0.5f, 0.5f));
        var cornerTicket = Hidden(Icon(popup, "CorrnerTicket", true, 34));
        Place(cornerTicket, new Vector2(1f, 1f), new Vector2(-90, -40), new Vector2(44, 30), new Vector2(0.5f, 0.5f));

        var timer = Label(popup, "TimeOfGiftBox", "", 30, Color.White, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(400, 50));
        timer.GameObject.SetActive(false);
        var close = Round(popup, "FreeGiftClose", Red, 64, "X", click);
        Place(close, new Vector2(1f, 1f), new Vector2(16, 16), new Vector2(64, 64), new Vector2(1f, 1f));
        popup.SetActive(false);

        menu.FreeGiftPopUp = popup;
        (menu.ClosedGiftBox, menu.OpenGiftBox, menu.GiftBoxGlow, menu.GiftPartical) = (closed.GameObject, open.GameObject, glow, sparkle);
        (menu.GiftBoxBlackBg, menu.GiftCollectedtext, menu.FireWorkesPartical, menu.TimeOfGiftBox) = (black, collected, fireworks, timer);
        (menu.MiddleCoin, menu.CornnerCoin, menu.MiddleTicket, menu.CorrnerTicket) = (middleCoin, cornerCoin, middleTicket, cornerTicket);
        menu.ClosedGiftBoxSprite = [.. closedSprites];
        menu.OpenGiftBoxSprite = [.. openSprites];
        // GiftTexts holds finished strings, not bound labels, so it is rebuilt through a callback
        // to follow the language. The order is 2 tickets, 500 coins, 700 coins; code that picks by
        // index depends on it.
        texts.OnChange(() => menu.GiftTexts = [texts.Wrapped("Gift2Tickets", 30), texts.Wrapped("Gift500Coins", 30), texts.Wrapped("Gift700Coins", 30)]);
        // Rewards is optional. When present it gets the same box and timer objects as menu, so it
        // must be assigned before this method runs to receive them here.
        if (menu.Rewards != null)
        {
            menu.Rewards.ClosedGiftBox = closed.GameObject;
            menu.Rewards.TimeOfGiftBox = timer;
        }
    }

    internal static void Help(GameObject root, MenuRollerCoasterUiZeltro menu, Langauge lang, FrontTexts texts)
    {
        var page = Dimmer(root, "MenuHelpPage", 0.7f);
        var card = Card(page, "HelpCard", new Vector2(720, 420), new Vector2(0, -40));
        texts.Bind(Label(card, "HelpTitle", "", 44, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(640, 60)), "HelpTitle");
        texts.Bind(Label(card, "HelpBody", "", 28, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 200), false), "HelpBody", 44);
        var (ok, _) = Labelled(card, "HelpBtn", Green, texts["OkBtn"], 32, _ => menu.HelpBtn());
        Place(ok, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(220, 80), new Vector2(0.5f, 0f));
        // The way to the classic pages: small, in the corner, for players who look for it.
        var (classic, _) = Labelled(card, "ClassicBtn", Blue, texts["ClassicEntry"], 22, _ =>
        {
            // Loads the classic page only if its scene is registered; otherwise the press does
            // nothing.
            if (lang.World.Scenes.IsRegistered(MenupageScene.Name)) lang.World.Scenes.LoadScene(MenupageScene.Name);
        });
        Place(classic, new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(150, 54), new Vector2(0f, 0f));
        // The two store hints belong to the page, not the card. At 364 and 545 with a width of 180
        // they stand side by side, 1 unit apart.
        lang.CoinStoreHelp = Label(page, "CoinStoreHelp", "", 24, Color.White, new Vector2(0.5f, 0.5f), new Vector2(364, 230), new Vector2(180, 70));
        lang.TicketStoreHelp = Label(page, "TicketStoreHelp", "", 24, Color.White, new Vector2(0.5f, 0.5f), new Vector2(545, 230), new Vector2(180, 70));
        page.SetActive(false);
        menu.MenuHelpPage = page;
    }

    /// <summary>
    /// Adds no close button: the two links and Accept each forward to menu, which decides when the
    /// page goes away.
    /// </summary>
    internal static void Privacy(GameObject root, MenuRollerCoasterUiZeltro menu, FrontTexts texts)
    {
        var page = Dimmer(root, "PrivacyBg", 0.7f);
        var card = Card(page, "PrivacyCard", new Vector2(760, 440));
        texts.Bind(Label(card, "PrivacyTitle", "", 44, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(680, 60)), "PrivacyTitle");
        texts.Bind(Label(card, "PrivacyBody", "", 28, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(660, 130), false), "PrivacyBody", 46);
        var (link, _) = Labelled(card, "PrivacyPolicyLink", Blue, texts["PrivacyLink"], 24, _ => menu.PrivacyPolicyLink());
        Place(link, new Vector2(0.5f, 0f), new Vector2(-170, 140), new Vector2(300, 64), new Vector2(0.5f, 0f));
        var (terms, _) = Labelled(card, "TermsConditionBtn", Blue, texts["TermsLink"], 24, _ => menu.TermsConditionBtn());
        Place(terms, new Vector2(0.5f, 0f), new Vector2(170, 140), new Vector2(300, 64), new Vector2(0.5f, 0f));
        var (accept, _) = Labelled(card, "Acceptbtn", Green, texts["AcceptBtn"], 32, _ => menu.Acceptbtn());
        // Accept reaches from 34 to 118 above the card's foot and the links start at 140, so a
        // taller button has 22 units to grow.
        Place(accept, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(280, 84), new Vector2(0.5f, 0f));
        page.SetActive(false);
        menu.PrivacyBg = page;
    }

    internal static void Exit(GameObject root, MenuRollerCoasterUiZeltro menu, Langauge lang)
    {
        var page = Dimmer(root, "ExitPopup", 0.7f);
        var card = Card(page, "ExitCard", new Vector2(580, 340));
        // All four texts of this popup are created empty and passed to lang, so nothing here is
        // bound to a key.
        lang.ExitPopUp = Label(card, "ExitPopUp", "", 46, Yellow, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(520, 60));
        lang.ExitDoYou = Label(card, "ExitDoYou", "", 30, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(520, 60), false);
        var (no, noText) = Labelled(card, "ExitNo", Green, "", 32, _ => menu.ExitNo());
        Place(no, new Vector2(0.5f, 0f), new Vector2(-130, 40), new Vector2(220, 90), new Vector2(0.5f, 0f));
        var (yes, yesText) = Labelled(card, "ExitYes", Red, "", 32, _ => menu.ExitYes());
        Place(yes, new Vector2(0.5f, 0f), new Vector2(130, 40), new Vector2(220, 90), new Vector2(0.5f, 0f));
        (lang.No, lang.Yes) = (noText, yesText);
        page.SetActive(false);
        menu.ExitPopup = page;
    }

    /// <summary>
    /// Takes y as a positive distance from the top and negates it. The label lies opposite the
    /// choices: mirror 1 puts it at -230, left-aligned, and mirror -1 at 230, right-aligned. The
    /// text is empty, so the caller must bind it or hand it to lang.
    /// </summary>
    private static UiText Row(GameObject data, string name, float y, float mirror)
    {
        var label = Text(data, name, "", 28, Color.White, true);
        label.Alignment = mirror < 0 ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        Place(label.GameObject, new Vector2(0.5f, 1f), new Vector2(-230 * mirror, -y), new Vector2(240, 56), new Vector2(0.5f, 0.5f));
        return label;
    }

    /// <summary>
    /// Expects x already mirrored by the caller, while y is a positive distance that is negated
    /// here. Returns the button's image rather than its object, because ui shows the selection by
    /// swapping that image's sprite.
    /// </summary>
    private static Image Choice(GameObject data, string name, FrontTexts texts, string key, float x, float y, Action onClick)
    {
        var (go, label) = Labelled(data, name, Color.White, "", 22, _ => onClick());
        Place(go, new Vector2(0.5f, 1f), new Vector2(x, -y), new Vector2(140, 60), new Vector2(0.5f, 0.5f));
        texts.Bind(label, key);
        var image = go.GetComponent<Image>()!;
        // Gives the button the off look until ui assigns one of its own sprites.
        image.Sprite = new Sprite("Off", null, OffColour);
        return image;
    }

    private static Coaster.Runtime.Scenes.World World(GameObject go) => go.World;
}
