/*
 * Builds the main menu's objects and hands them to the components on the canvas root that run
 * them: the controller MenuRollerCoasterUiZeltro, MenuUi and Langauge. Many buttons share one
 * handler that passes a name to the controller, while play goes to MenuUi, and exit, privacy and
 * help call controller methods directly. Later pieces are drawn over earlier ones, so the
 * decoration comes first and the black fader last. Several pieces start at zero scale, off screen
 * or inactive, and appear only once a component brings them in through the references stored here.
 */
using System.Globalization;
using System.Numerics;
using Coaster.Game.Content.Ui;
using Coaster.Game.Frontend;
using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Ui.FrontKit;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// The main menu ("Menu"): title and decoration, the side buttons that slide in, the coin and ticket
/// counters, play, the video and wheel controls, and the pop-ups (settings, free gift, coins, tickets,
/// help, privacy, exit, prize wheel). Buttons with names go to the controller's <c>OnBtnClick</c>.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "Menu";

    /// <summary>Where the side buttons wait before they slide in.</summary>
    public const float OffScreenX = 820f;

    /// <summary>
    /// The order of steps matters beyond drawing. The controller must exist before the buttons,
    /// whose handlers refer to it; the counters must exist before the reward pop-ups, which take
    /// their value texts; and the settings pop-up must come before the controls page, which is
    /// built from menu.SettingPopup.
    /// </summary>
    public static void Build(World world)
    {
        // Whatever is started from here plays on the current screens.
        Classic.Menupage.Isclassicplay = false;
        var (root, texts) = SceneOpening.Ui(world, Name);
        // The menu is laid out around the centre for 16:9: the whole of that area stays on screen in a 4:3
        // or a 21:9 window (the side buttons and the header would leave it otherwise).
        root.GetComponent<Canvas>()!.Expand = true;
        var menu = root.AddComponent<MenuRollerCoasterUiZeltro>();
        // The language component first: on a store with no language yet it seeds English before the
        // settings half writes its quality default (which would otherwise read as "language chosen").
        var lang = root.AddComponent<Langauge>();
        var ui = root.AddComponent<MenuUi>();
        root.AddComponent<Coaster.Runtime.Audio.AudioSource>();
        new GameObject(world, "Focus").AddComponent<FocusNavigator>();
        // The string is what OnBtnClick uses to tell buttons apart, so the names given to the
        // buttons below, spaces included, are part of the agreement with the controller and not
        // mere labels.
        void Click(string name) => menu.OnBtnClick(name);

        Decoration(root, menu);

        // Header.
        var title = Label(root, "Title", "", 92, Yellow, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(1000, 130));
        texts.Bind(title, "MenuTitle");
        // At zero scale the title is active but can't be seen; it shows only when something scales
        // it up. The ribbon, the level badge and both counters begin the same way.
        title.Transform.LocalScale = Vector3.Zero;
        menu.Title = title.GameObject;
        var sparkle = Group(root, "TitlePartical");
        for (var i = 0; i < 6; i++)
        {
            var dot = Img(sparkle, "Sparkle" + i, Color.White.WithAlpha(0.85f), 6, false);
            // Six dots step 168 units from x = -420 to x = 420, and alternate between y = 270
            // (even i) and y = 140 (odd i).
            Place(dot.GameObject, new Vector2(0.5f, 0.5f), new Vector2(-420 + i * 168, 270 - (i % 2) * 130), new Vector2(12, 12), new Vector2(0.5f, 0.5f));
        }
        menu.TitlePartical = sparkle;
        var ribbon = Img(root, "TitleRibbon", Red, 14, false).GameObject;
        Place(ribbon, new Vector2(0.5f, 0.5f), new Vector2(0, 128), new Vector2(420, 18), new Vector2(0.5f, 0.5f));
        ribbon.Transform.LocalScale = Vector3.Zero;
        ribbon.SetActive(false);
        // MenuUi is given these objects by slot number, so 5 here and 10 and 11 further down can't
        // be renumbered without changing MenuUi to match.
        ui.menuUI[5] = ribbon;

        var xp = Img(root, "Xp", Panel, 36).GameObject;
        Place(xp, new Vector2(0.5f, 0.5f), new Vector2(-560, 305), new Vector2(92, 72), new Vector2(0.5f, 0.5f));
        // The stored count becomes a level number by adding one: 0 shows as 1, and 6 as 7. It is
        // read once during the build, and nothing here refreshes the label afterwards.
        var best = world.Services.Storage.GetInt(StoredKeys.TotalLevelUnlocked) + 1;
        Label(xp, "Level", best.ToString(CultureInfo.InvariantCulture), 34, Yellow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 60));
        xp.Transform.LocalScale = Vector3.Zero;
        menu.Xp = xp;

        // Each pill is 160 wide, so the two cover x = 265 to 425 and 455 to 615, with a gap of 30
        // between them. The out arguments fill the controller's value fields, which are used again
        // below by the reward pop-ups and by ui.menu_score.
        menu.Coins = Counter(root, "CoinsBtn", false, new Vector2(345, 298), Click, out menu.CoinsValue);
        menu.Ticket = Counter(root, "TicketsBtn", true, new Vector2(535, 298), Click, out menu.TicketsValue);

        // Side buttons, waiting off screen.
        menu.Setting = Side(root, "SettingsBtn", Blue, -1, 90, Click, out var settingsText);
        menu.FreeGifts = Side(root, "FreeGiftBtn", Pink, -1, -20, Click, out var giftText);
        menu.RateUs = Side(root, "RateUs", Orange, 1, 90, Click, out var rateText);
        menu.MoreGames = Side(root, "MoreGames", Purple, 1, -20, Click, out var moreText);
        (lang.SettingsBtn, lang.GiftBtn, lang.RateUsBtn, lang.MoreGamesBtn) = (settingsText, giftText, rateText, moreText);

        var (watch, watchText) = Labelled(root, "Watch Video And Earn", Green, "", 22, Click);
        Place(watch, new Vector2(0.5f, 0.5f), new Vector2(-450, -150), new Vector2(230, 90), new Vector2(0.5f, 0.5f));
        lang.WatchVideoBtn = watchText;
        menu.WatchVideo = watch;
        var (spin, spinText) = Labelled(root, "Spin And Earn Coins", Teal, "", 30, Click);
        Place(spin, new Vector2(0.5f, 0.5f), new Vector2(450, -150), new Vector2(230, 90), new Vector2(0.5f, 0.5f));
        lang.SpinBtn = spinText;

        // Play is wired to MenuUi and not to the shared Click. It starts inactive, so it can't be
        // pressed until it is activated through menu.PlayBtn.
        var (play, playText) = Labelled(root, "TapToContinue", Green, "", 48, ui.buttoClick);
        Place(play, new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(340, 116), new Vector2(0.5f, 0.5f));
        lang.PlayBtn = playText;
        play.SetActive(false);
        menu.PlayBtn = play;
        // No achievements or leaderboard service exists on the desktop: those two buttons are left out
        // rather than shown doing nothing.

        var (exit, exitText) = Labelled(root, "ExitBtn", Red, "", 26, _ => menu.ExitBtn());
        Place(exit, new Vector2(0f, 0f), new Vector2(30, 30), new Vector2(170, 70), new Vector2(0f, 0f));
        lang.ExitBtn = exitText;
        var (privacy, privacyText) = Labelled(root, "PrivacyPolicyBtn", Panel, "", 20, _ => menu.PrivacyPolicyBtn());
        Place(privacy, new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(170, 70), new Vector2(1f, 0f));
        lang.PriVacyPolicyBtn = privacyText;
        var help = Round(root, "HelpMenuRun", Blue, 70, "?", _ => menu.HelpMenuRun());
        // The exit button covers x = 30 to 200 from the same corner, so starting at 220 leaves a
        // gap of 20. Widening exit means moving this one too.
        Place(help, new Vector2(0f, 0f), new Vector2(220, 30), new Vector2(70, 70), new Vector2(0f, 0f));

        // Pop-ups, each above the last.
        var parts = RewardPopups.Build(root, texts, lang,
            new RewardPopupHandlers(Click, menu.WatchVideoEarnCoinsBtn, menu.YouWillGetCoinsAfter10Min, menu.WatchVideoEarnTicketsBtn, menu.YouWillGetTicketsAfter10Min),
            menu.CoinsValue, menu.TicketsValue);
        menu.PopUpBg = parts.PopUpBg;
        menu.CoinsPopUp = parts.CoinsPopUp;
        menu.CoinsBtns = parts.CoinsBtns;
        menu.TicketPopup = parts.TicketPopup;
        menu.TicketBtns = parts.TicketBtns;
        menu.CloseHelp = parts.CloseHelp;
        menu.Rewards = parts.Rewards;
        // These six fields repeat references already held by parts.Rewards, so the controller and
        // Rewards act on the same buttons and texts. They can be copied only now, as the pop-up
        // builder creates them.
        menu.Coins10MinBtn = parts.Rewards.Coins10MinBtn;
        menu.Ticket10MinBtn = parts.Rewards.Ticket10MinBtn;
        menu.CoinsEarnText = parts.Rewards.CoinsEarnText;
        menu.TicketEarnText = parts.Rewards.TicketEarnText;
        menu.TimeOfCoins = parts.Rewards.TimeOfCoins;
        menu.TimeOfTicket = parts.Rewards.TimeOfTicket;

        MenuPopups.Settings(root, menu, ui, lang, texts, Click);
        // The controls page needs the settings pop-up as an argument. This method doesn't assign
        // menu.SettingPopup itself; it relies on the Settings call just above, so the two lines
        // must keep their order.
        menu.ControlsPage = ControlsPageBuilder.Build(root, menu.SettingPopup, texts.RightToLeft);
        MenuPopups.FreeGift(root, menu, lang, texts, Click);
        MenuPopups.Help(root, menu, lang, texts);
        MenuPopups.Privacy(root, menu, texts);
        MenuPopups.Exit(root, menu, lang);

        var wheel = WheelBuilder.Build(root, texts, menu.CloseSpinAndWin, menu.WatchVideoForSpin);
        menu.SpinCanvas = wheel.SpinCanvas;
        menu.SpinModel = wheel.SpinModel;
        lang.Spin = wheel.SpinLabel;
        lang.Back = wheel.BackLabel;
        // The wheel holds its messages as values and not as labels bound to a text key, so they
        // have to be built again whenever the texts change.
        texts.OnChange(() => wheel.Wheel.Messages = WheelBuilder.Messages(texts));

        LinkNoticeBuilder.Build(root, texts);

        // Leaving for train selection: the screen dims with a loading word.
        var leaving = Dimmer(root, "Leaving", 0.5f);
        texts.Bind(Label(leaving, "LeavingText", "", 44, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 70)), "Loading");
        leaving.SetActive(false);
        ui.menuUI[11] = leaving;

        // The fade-in from black, over everything, letting the pointer through.
        var fader = Img(root, "Fader", Color.Black, 0, false).GameObject;
        fader.GetComponent<RectTransform>()!.Stretch();
        ui.menuUI[10] = fader;
        // This is the same text object as the coin counter in the header, so MenuUi and the
        // controller share one display and a write by either shows there.
        ui.menu_score = menu.CoinsValue;
    }

    /// <summary>
    /// Makes one pill at zero scale and hands its number text back through value, so the caller can
    /// keep pill and text in separate fields. The whole pill is the button; the plus sign is only a
    /// picture on it.
    /// </summary>
    private static GameObject Counter(GameObject root, string name, bool ticket, Vector2 at, Action<string> onClick, out UiText? value)
    {
        var pill = Img(root, name, Panel, 30).GameObject;
        Place(pill, new Vector2(0.5f, 0.5f), at, new Vector2(160, 60), new Vector2(0.5f, 0.5f));
        pill.AddComponent<Button>().Clicked += onClick;
        Place(Icon(pill, "Icon", ticket, 38), new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(38, 38), new Vector2(0.5f, 0.5f));
        var text = Text(pill, name + "Value", "0", 28, Color.White, true);
        text.Alignment = TextAnchor.MiddleRight;
        // The insets keep the number clear of its neighbours. The icon ends 49 units from the left
        // (centre 30, half width 19) and the plus begins 23 from the right (8 + 15), so 56 and 30
        // leave 74 of the 160 units for digits.
        text.Rect.Stretch(56, 4, 30, 4);
        // Roomy enough for its sign to stay whole in a small window.
        var plus = Img(pill, "Plus", Green, 15, false);
        Place(plus.GameObject, new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(30, 30), new Vector2(0.5f, 0.5f));
        Text(plus.GameObject, "PlusSign", "+", 20, Color.White, true).Rect.Stretch();
        pill.Transform.LocalScale = Vector3.Zero;
        value = text;
        return pill;
    }

    /// <summary>
    /// The sign in side picks the edge: -1 waits at x = -820 pivoted on the left edge, 1 waits at x
    /// = 820 pivoted on the right edge. Other values would move the waiting place, because side is
    /// multiplied by OffScreenX.
    /// </summary>
    private static GameObject Side(GameObject root, string name, Color colour, int side, float y, Action<string> onClick, out UiText label)
    {
        var (button, text) = Labelled(root, name, colour, "", 26, onClick);
        // Pivoted on the outer edge, so the slide's end position leaves the button inside the screen.
        Place(button, new Vector2(0.5f, 0.5f), new Vector2(side * OffScreenX, y), new Vector2(200, 84), new Vector2(side < 0 ? 0f : 1f, 0.5f));
        label = text;
        return button;
    }

    /// <summary>
    /// Called before the other visible pieces are made, so all this lies behind them. The hills are
    /// fixed scenery, while the glow, stars and beams are stored on the controller; the glow,
    /// Stars2 and both beams start inactive.
    /// </summary>
    private static void Decoration(GameObject root, MenuRollerCoasterUiZeltro menu)
    {
        var colours = new[] { Color.FromHex("#5FBF6A"), Color.FromHex("#3F9F57") };
        for (var i = 0; i < 5; i++)
        {
            var hill = Img(root, "Hill" + i, colours[i % 2], 200, false);
            // The anchors run 0, 0.25, 0.5, 0.75 and 1 across the width, so the hills spread with
            // the window. The division must be in floats, or the first four would all land on 0.
            // Each centre is 140 below the bottom edge and each half height 210, so the top 70
            // units show.
            Place(hill.GameObject, new Vector2(i / 4f, 0f), new Vector2(0, -140), new Vector2(520, 420), new Vector2(0.5f, 0.5f));
        }
        var glow = Img(root, "Splash1", Color.White.WithAlpha(0.22f), 260, false).GameObject;
        Place(glow, new Vector2(0.5f, 0.5f), new Vector2(0, 190), new Vector2(980, 260), new Vector2(0.5f, 0.5f));
        glow.SetActive(false);
        menu.Splash1 = glow;
        GameObject Star(string name, Vector2 at, bool shown)
        {
            var star = Img(root, name, Color.White.WithAlpha(0.9f), 8, false).GameObject;
            Place(star, new Vector2(0.5f, 0.5f), at, new Vector2(16, 16), new Vector2(0.5f, 0.5f));
            star.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            star.SetActive(shown);
            return star;
        }
        menu.Stars2 = Star("Stars2", new Vector2(-380, 290), false);
        menu.Stars3 = Star("Stars3", new Vector2(300, 330), true);
        menu.Stars4 = Star("Stars4", new Vector2(-250, 330), true);
        GameObject Beam(string name, float x, float tilt)
        {
            var beam = Img(root, name, Yellow.WithAlpha(0.16f), 30, false).GameObject;
            // Centred 340 above the bottom edge and 720 tall, an untilted beam would run from -20
            // to 700. The two beams mirror each other with opposite x and tilt.
            Place(beam, new Vector2(0.5f, 0f), new Vector2(x, 340), new Vector2(90, 720), new Vector2(0.5f, 0.5f));
            beam.Transform.LocalEulerAngles = new Vector3(0, 0, tilt);
            beam.SetActive(false);
            return beam;
        }
        menu.Light1 = Beam("Light1", -330, -18);
        menu.Light2 = Beam("Light2", 330, 18);
    }
}
