/*
 * Assembles every widget of the level HUD in code and hands the references to the components that
 * run it. Build enters through world.Build, Create puts the HUD-wide components on one root
 * object, and the section builders then make their widgets, place them and store them in
 * UIcontrol, Langauge or a cue component. Later siblings lie over earlier ones, so the order of
 * the calls is also the stacking order. Translated texts are created empty and get a table key
 * through TextKey.On. Overlays go through Hidden and wait for their owner to show them.
 * DebugWidgets is a separate step that needs a HUD already built.
 */
using System.Numerics;
using Coaster.Game.Localisation;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

using static Coaster.Game.Content.Ui.UiKit;
namespace Coaster.Game.Content.Ui;

/// <summary>What a level scene hands the HUD: the per-level ride targets and time limits, and the two level clips.</summary>
public sealed class HudSettings
{
    /// <summary>Rides required, by level number − 1.</summary>
    public List<int> Totalleveltarget { get; init; } = Enumerable.Repeat(1, 42).ToList();

    /// <summary>Time limits in seconds, by classic level number − 1 (at least 45 entries).</summary>
    public List<float> Totaltimervalues { get; init; } = Enumerable.Repeat(240f, 84).ToList();

    /// <summary>
    /// May stay null: Create then makes a clip of the same name, so the controller's Playbg is
    /// filled either way. The same goes for Levelfail.
    /// </summary>
    public AudioClip? Playbg { get; init; }
    public AudioClip? Levelfail { get; init; }
}

/// <summary>
/// Builds the whole level HUD on one canvas laid out for 1280x720 and wires it to a new level
/// controller: the driving controls along the bottom corners (thumb reach), the counters and timer
/// along the top, and the pause, quit, pop-up and notice layers above them. Every button's click goes
/// to the controller operation it stands for.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Names the root object, which carries the canvas, the controller, the text component and the
    /// cue components, so finding this one object gives access to them all.
    /// </summary>
    public const string CanvasName = "LevelHud";

    // A bright, high-contrast palette that reads over both worlds' skies.

    public static UIcontrol Build(World world, HudSettings? settings = null) =>
        world.Build(() => Create(world, settings ?? new HudSettings()));

    /// <summary>
    /// Expects settings that are not null, which Build ensures by passing a default HudSettings.
    /// The returned controller already holds its widgets, since each builder has run by then.
    /// </summary>
    private static UIcontrol Create(World world, HudSettings settings)
    {
        var root = new GameObject(world, CanvasName);
        var canvas = root.AddComponent<Canvas>();
        // Offsets and sizes throughout this class are in these units. From the centre anchor the
        // reference screen reaches 640 to each side and 360 up and down, so a y of 298 lies 62
        // below the top edge.
        canvas.ReferenceResolution = new Vector2(1280, 720);
        // Every window shows the whole layout: a narrower or taller window only adds room.
        canvas.Expand = true;
        canvas.SortOrder = 10;
        // The stored choice is read once, while the HUD is built; a HUD that is already standing
        // is not rescaled from here. Without the large setting the canvas keeps its own default
        // scale.
        if (Session.ControlSettings.LargeHud(world.Services.Storage)) canvas.TextScale = Session.ControlSettings.LargeHudScale;
        var ui = root.AddComponent<UIcontrol>();
        // Every text of the HUD is written in the player's language by this component.
        var texts = root.AddComponent<Langauge>();
        root.AddComponent<KeyboardControls>();
        // The cards' buttons by keys; the navigator waits switched off until a card opens.
        var navigator = new GameObject(world, "Focus", root.Transform).AddComponent<FocusNavigator>();
        navigator.Enabled = false;
        root.AddComponent<PanelFocus>().Navigator = navigator;
        // The controller gets copies of both lists, so changes it makes to its targets or time
        // limits do not reach the settings object, which can serve another build. The clips below
        // are passed by reference.
        ui.Totalleveltarget = new List<int>(settings.Totalleveltarget);
        ui.Totaltimervalues = new List<float>(settings.Totaltimervalues);
        ui.Playbg = settings.Playbg ?? new AudioClip("Playbg", 32f);
        ui.Levelfail = settings.Levelfail ?? new AudioClip("Levelfail", 2.5f);

        // The controller receives the object and not its AudioSource, so whoever plays the music
        // has to fetch the component from it.
        var music = new GameObject(world, "Soundmanager", root.Transform);
        music.AddComponent<AudioSource>();
        ui.Soundmanager = music;

        // Fade overlay first: it hides the scene, not the HUD drawn over it.
        var fade = Img(root, "Retrybg", Color.Black).Rect.Stretch().GameObject;
        // The overlay covers the full canvas. As a raycast target it would catch presses in the
        // gaps between the HUD's controls and keep them from whatever lies beneath.
        fade.GetComponent<Image>()!.RaycastTarget = false;
        ui.Retrybg = fade;

        // The sections below share this parent, so hiding it hides them together. BuildTopBar must
        // have run before the retry button is moved further down, because it is what fills
        // ui.Retrybtn.
        var hud = Group(root, "Hud");
        BuildTopBar(hud, ui, texts);
        BuildDrivingControls(hud, ui);
        BuildCameraButtons(hud, ui);
        BuildBanner(hud, ui);
        BuildHints(hud, ui, texts);
        BuildCues(root, hud);
        BuildRivalcue(root, hud);

        // Has to exist before the retry button is re-parented: the button is then added after it
        // under the root and so lies over it.
        ui.Continuepage = Hidden(Group(root, "Continuepage"));
        // After a crash the retry button is offered beside the continue offer, so it sits above the offer's
        // dim layer (and below the end screens), where a press reaches it.
        ui.Retrybtn!.Transform.SetParent(root.Transform, false);
        // Made after the retry button's move, so both end screens cover the button. The move
        // leaves the button outside the Hud group: hiding Hud alone no longer hides it. Passing
        // false to SetParent keeps its layout values, so it stays in its corner.
        ui.Levelfailset = Hidden(Group(root, "Levelfailset"));
        ui.LevelComplete = Hidden(Group(root, "LevelComplete"));

        // These layers come last to cover the HUD and the end screens. Among themselves the quit
        // prompt lies over the pause panel, and the no-tickets notice over both.
        BuildPause(root, ui, texts);
        BuildPurseRewardPopups(root, ui, texts);
        BuildQuitPrompt(root, ui);
        BuildNoTickets(root, ui);
        return ui;
    }

    // --- Top bar: pause, retry, level, timer, tickets, coins.

    private static void BuildTopBar(GameObject hud, UIcontrol ui, Langauge texts)
    {
        var pause = RoundButton(hud, "Pausebtn", Blue, 92, ui.PauseBtnClick);
        Place(pause, new Vector2(0, 1), new Vector2(24, -24), new Vector2(92, 92));
        // Two bars 14 wide, centred 13 to either side, leave a gap of 12 and form the pause sign.
        // They ignore raycasts, so a press on them still reaches the round button.
        foreach (var x in new[] { -13f, 13f })
            Place(Img(pause, x < 0 ? "BarLeft" : "BarRight", Color.White, 5, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(14, 44), new Vector2(0.5f, 0.5f));
        ui.Pausebtn = pause;

        // The pill is made with an empty text because Keyed gives its label the table key straight
        // afterwards. The pause panel's restart button runs the same RetryBtnClick.
        var retry = Keyed(PillButton(hud, "Retrybtn", Orange, "", 26, ui.RetryBtnClick), "RetryLc");
        Place(retry, new Vector2(0, 1), new Vector2(24, -130), new Vector2(150, 72));
        // A retry spends a ticket at once: the button says so.
        var cost = Img(retry, "RetryCost", Pink, 12, false).GameObject;
        // Hangs below the button: centred 20 under its bottom edge and 32 high, the tag's top is 4
        // under that edge, clear of the button's label.
        Place(cost, new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(130, 32), new Vector2(0.5f, 0.5f));
        TextKey.On(Text(cost, "RetryCostText", "", 20, Color.White, true), "RetryCost").Rect.Stretch(6, 2, 6, 2);
        ui.Retrybtn = retry;

        var badge = Img(hud, "LevelBadge", Panel, 22).GameObject;
        Place(badge, new Vector2(0, 1), new Vector2(132, -24), new Vector2(150, 92));
        // The translated word and the level figure are separate texts, so the controller can write
        // the figure through ui.LevelNum without touching the keyed label.
        texts.LevelNo = TextKey.On(Text(badge, "LevelLabel", "", 20, Yellow, true), "LevelNo");
        Place(texts.LevelNo.GameObject, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(140, 28));
        var levelNum = Text(badge, "LevelNum", "1", 44, Color.White, true);
        Place(levelNum.GameObject, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(140, 56));
        ui.LevelNum = levelNum;

        // The timer's own object carries its pill, so hiding the text hides the whole clock.
        var timer = new GameObject(hud.World, "Timertext", hud.Transform);
        var pill = timer.AddComponent<Image>();
        pill.Color = Panel;
        pill.CornerRadius = 42;
        pill.RaycastTarget = false;
        var timerText = timer.AddComponent<UiText>();
        timerText.Text = "0:00";
        timerText.FontSize = 46;
        timerText.Bold = true;
        timerText.Outline = Shadow;
        Place(timer, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(230, 84), new Vector2(0.5f, 1));
        var dial = Img(timer, "ClockIcon", Yellow, 18, false).GameObject;
        Place(dial, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(36, 36), new Vector2(0, 0.5f));
        // The hand is 14 long and centred 5 above the dial's middle, so it runs from 2 below the
        // middle to 12 above it and stays within the dial's radius of 18.
        Place(Img(dial, "ClockHand", Ink, 2, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(4, 14), new Vector2(0.5f, 0.5f));
        ui.Timertext = timerText;

        // Counters sit on the centre anchor, as the pickup coin does, so the coin can fly straight onto them.
        var tickets = Counter(hud, "TicketsBtn", Pink, new Vector2(300, 298), ui, out var ticketValue, out var ticketCorner);
        ui.Ticket = tickets;
        ui.TicketsValue = ticketValue;
        ui.CornnerTicket = ticketCorner;

        // The counters are 200 wide: tickets fill x 200 to 400 and coins 420 to 620. That leaves
        // 20 between them and 20 to the right edge at the reference width.
        var coins = Counter(hud, "CoinsBtn", Yellow, new Vector2(520, 298), ui, out var coinValue, out var coinCorner);
        ui.Coins = coins;
        ui.CoinsValue = coinValue;
        ui.CornnerCoin = coinCorner;

        // The blinking pickup badge between the counters: a coin, then a ticket, every 5 s of game clock.
        var pickups = new GameObject(hud.World, "CoinsTicketOnOff", hud.Transform);
        // The x of 410 is the midpoint of the two counter centres, 300 and 520. With a half height
        // of 28 the badge tops out at 260, just under the counters' lower edge at 262. Move it
        // along with them.
        Place(pickups, new Vector2(0.5f, 0.5f), new Vector2(410, 232), new Vector2(56, 56), new Vector2(0.5f, 0.5f));
        var coinPicture = Img(pickups, "Coin", Yellow, 26, false).GameObject;
        Place(coinPicture, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48), new Vector2(0.5f, 0.5f));
        var ticketPicture = Img(pickups, "Ticket", Pink, 10, false).GameObject;
        Place(ticketPicture, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 38), new Vector2(0.5f, 0.5f));
        coinPicture.SetActive(false);
        ticketPicture.SetActive(false);
        // The two strings are the names of the picture objects made above, so rename them
        // together. Both pictures start inactive, leaving the badge empty until the animator shows
        // one.
        pickups.AddComponent<Animator>().Controller = AnimatorController.OnOff("Coin", "Ticket");
        pickups.AddComponent<CoinsTicketOnOff>().Object = pickups;

        var middle = Img(hud, "MiddleCoin", Yellow, 40, false);
        Place(middle.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -145), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        // Only the picture is switched off. The object itself stays active, so whoever shows the
        // coin must enable its Image; activating the object changes nothing.
        middle.Enabled = false;
        ui.MiddleCoin = middle.GameObject;
    }

    /// <summary>
    /// Serves both purses and tells them apart in two ways: the icon's shape by comparing its
    /// colour with Yellow, the child names by comparing the name with "CoinsBtn". The two must
    /// agree. Anything else takes the ticket branch, so a third counter would get ticket names and,
    /// unless yellow, a ticket shape.
    /// </summary>
    private static GameObject Counter(GameObject hud, string name, Color icon, Vector2 centre, UIcontrol ui, out UiText value, out GameObject corner)
    {
        var group = new GameObject(hud.World, name, hud.Transform);
        var bg = group.AddComponent<Image>();
        bg.Color = Panel;
        bg.CornerRadius = 36;
        // One handler serves both counters and also the close buttons of both shops. Clicked hands
        // it a string, which is what it has to tell the callers apart, so check that handler
        // before renaming any of these buttons.
        group.AddComponent<Button>().Clicked += ui.onButtonClick;
        Place(group, new Vector2(0.5f, 0.5f), centre, new Vector2(200, 72), new Vector2(0.5f, 0.5f));

        var iconImg = Img(group, name + "Icon", icon, icon == Yellow ? 26 : 10, false);
        Place(iconImg.GameObject, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(52, icon == Yellow ? 52 : 40), new Vector2(0, 0.5f));
        Place(Img(iconImg.GameObject, "Shine", Color.White.WithAlpha(0.45f), 8, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(20, 20), new Vector2(0.5f, 0.5f));

        // In the 200-wide pill the icon covers x 12 to 64, the figure 70 to 148 and the plus badge
        // 154 to 190, which leaves 6 on either side of the figure. Widening one means moving the
        // others.
        value = Text(group, name == "CoinsBtn" ? "CoinsValue" : "TicketsValue", "0", 32, Color.White, true);
        value.Alignment = TextAnchor.MiddleLeft;
        // The figure stops short of the "+" badge; a long purse shrinks to fit.
        Place(value.GameObject, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(78, 56), new Vector2(0, 0.5f));

        var plus = Img(group, "Plus", Green, 18, false).GameObject;
        Place(plus, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(36, 36), new Vector2(1, 0.5f));
        Place(Text(plus, "PlusText", "+", 30, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36), new Vector2(0.5f, 0.5f));

        // The corner badge pops over the icon when a pickup lands.
        corner = Img(group, name == "CoinsBtn" ? "CornnerCoin" : "CornnerTicket", icon, 20, false).GameObject;
        Place(corner, new Vector2(0, 0.5f), new Vector2(18, 22), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        corner.SetActive(false);
        return group;
    }

    // --- Driving controls: switch bar bottom left, stop button and speed lever bottom right.

    private static void BuildDrivingControls(GameObject hud, UIcontrol ui)
    {
        // Holds the stop button alone. The speed lever and the switch bar are children of the Hud
        // group, so hiding Controlset leaves them in view.
        var controls = Group(hud, "Controlset");
        ui.Controlset = controls;

        var stop = new GameObject(hud.World, "StopBtn", controls.Transform);
        var stopBg = stop.AddComponent<Image>();
        stopBg.Color = Red;
        stopBg.CornerRadius = 70;
        stop.AddComponent<Button>();
        // Braking needs the moment of the press and the moment of the release, which a single
        // click event cannot give. Both events are connected at the end of this method, once the
        // Controlsdrag that handles them exists.
        var hold = stop.AddComponent<HoldButton>();
        Place(stop, new Vector2(1, 0), new Vector2(-196, 44), new Vector2(140, 140));
        // Three discs share one centre: 140 red, 116 white and 104 red. They show a red rim 12
        // wide and a white ring 6 wide. Each corner radius is half the size, which keeps them
        // round; change both together.
        Place(Img(stop, "StopRing", Color.White.WithAlpha(0.9f), 58, false).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 116), new Vector2(0.5f, 0.5f));
        Place(Img(stop, "StopFace", Red, 52, false).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104), new Vector2(0.5f, 0.5f));
        Place(TextKey.On(Text(stop, "StopLabel", "", 32, Color.White, true), "HudStop").GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 50), new Vector2(0.5f, 0.5f));
        ui.StopBtn = stop;

        // Speed lever.
        var vertical = Img(hud, "Verticalset", Panel, 28).GameObject;
        Place(vertical, new Vector2(1, 0), new Vector2(-32, 32), new Vector2(136, 420));
        Place(TextKey.On(Text(vertical, "FastLabel", "", 24, Green, true), "HudFast").GameObject, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(120, 34));
        Place(TextKey.On(Text(vertical, "SlowLabel", "", 24, Orange, true), "HudSlow").GameObject, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(120, 34));
        var speed = Img(vertical, "SpeedBar", Track, 22).GameObject;
        // The insets leave a track of 84 by 320 inside the 136 by 420 panel. The 50 at top and
        // bottom clears the two labels, which take up 8 + 34 = 42.
        speed.GetComponent<RectTransform>()!.Stretch(26, 50, 26, 50);
        var bar = speed.AddComponent<Bar>();
        bar.Direction = BarDirection.BottomToTop;
        bar.HandleSize = 0.2f;
        var fill = Img(speed, "SpeedFill", Green.WithAlpha(0.85f), 22, false);
        fill.Rect.Stretch(6, 6, 6, 6);
        fill.FillMethod = FillMethod.Vertical;
        // Starts empty to match the bar's starting value of 0. The BarFill below is given both the
        // bar and this picture, which ties the two together.
        fill.FillAmount = 0f;
        var barFill = speed.AddComponent<BarFill>();
        barFill.Bar = bar;
        barFill.Fill = fill;
        var knob = Img(speed, "SpeedHandle", Color.White, 16, false).GameObject;
        foreach (var y in new[] { -12f, 0f, 12f })
            Place(Img(knob, "Grip", new Color(0.55f, 0.6f, 0.7f), 2, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(48, 5), new Vector2(0.5f, 0.5f));
        bar.Handle = knob.GetComponent<RectTransform>();
        // The starting value is set without raising the change event, so building the HUD does not
        // count as the player moving the lever. The switch bar's starting value is set in the same
        // way.
        bar.SetValueWithoutNotify(0f);
        ui.Verticalset = vertical;

        // Switch bar, resting in the middle.
        var horizontal = Img(hud, "Horizontalset", Panel, 28).GameObject;
        Place(horizontal, new Vector2(0, 0), new Vector2(32, 32), new Vector2(440, 150));
        Place(TextKey.On(Text(horizontal, "SwitchLabel", "", 22, Yellow, true), "HudSwitch").GameObject, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(400, 30));
        Place(Text(horizontal, "LeftArrow", "<", 48, Color.White, true).GameObject, new Vector2(0, 0.5f), new Vector2(16, -14), new Vector2(44, 60), new Vector2(0, 0.5f));
        Place(Text(horizontal, "RightArrow", ">", 48, Color.White, true).GameObject, new Vector2(1, 0.5f), new Vector2(-16, -14), new Vector2(44, 60), new Vector2(1, 0.5f));
        var switchBar = Img(horizontal, "SwitchBar", Track, 22).GameObject;
        // The track runs from 22 to 102 above the panel's bottom, the 48 on top clearing the
        // label. Its middle, 62, lies 13 under the panel's middle of 75, which is why the arrows
        // beside it are lowered by 14.
        switchBar.GetComponent<RectTransform>()!.Stretch(70, 22, 70, 48);
        var sw = switchBar.AddComponent<Bar>();
        sw.Direction = BarDirection.LeftToRight;
        sw.HandleSize = 0.26f;
        var swKnob = Img(switchBar, "SwitchHandle", Blue, 16, false).GameObject;
        foreach (var x in new[] { -10f, 0f, 10f })
            Place(Img(swKnob, "Grip", Color.White.WithAlpha(0.8f), 2, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(5, 40), new Vector2(0.5f, 0.5f));
        sw.Handle = swKnob.GetComponent<RectTransform>();
        // On a left-to-right bar 0 is the left end and 1 the right end, so a half favours neither
        // side. The speed lever, by contrast, rests at an end of its range.
        sw.SetValueWithoutNotify(0.5f);
        ui.Horizontalset = horizontal;

        // One Controlsdrag serves both bars although it sits on the lever's panel. The stop
        // button's press and release go to it as well, and not to the UIcontrol.
        var drag = vertical.AddComponent<Controlsdrag>();
        drag.verticalScrollBar = speed;
        drag.HorizontalScrollBar = switchBar;
        drag.Button = knob;
        // Read only after the panel has been placed and the bar has its handle and starting value.
        // Taken earlier, it could record a knob that is not yet at rest.
        drag.Initialpos = knob.Transform.Position;
        hold.Pressed += drag.StopBtn;
        hold.Released += drag.StopBtnUp;
    }

    private static void BuildCameraButtons(GameObject hud, UIcontrol ui)
    {
        // The three buttons form one cluster. This one covers x -124 to -24 from the right edge,
        // and the zoom buttons end at -136, 12 to its left. The highest point is 214 + 30 = 244,
        // still under the counters' lower edge at 262.
        var cam = RoundButton(hud, "CameraBtn", Blue, 100, ui.CameraChange);
        // The camera buttons hang from the middle of the right edge, as the counters do, so a taller window never
        // slides the counters onto them.
        Place(cam, new Vector2(1, 0.5f), new Vector2(-24, 190), new Vector2(100, 100), new Vector2(1, 0.5f));
        // The camera sign is built from plain shapes. The lens takes the button's own blue, so it
        // reads as a hole in the white body.
        Place(Img(cam, "CamBody", Color.White, 8, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(56, 38), new Vector2(0.5f, 0.5f));
        Place(Img(cam, "CamTop", Color.White, 4, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(-8, 18), new Vector2(20, 10), new Vector2(0.5f, 0.5f));
        Place(Img(cam, "CamLens", Blue, 12, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(24, 24), new Vector2(0.5f, 0.5f));
        ui.CameraBtn = cam;

        var plus = RoundButton(hud, "Camplus", Panel, 60, ui.CamplusBtn);
        Place(plus, new Vector2(1, 0.5f), new Vector2(-136, 214), new Vector2(60, 60), new Vector2(1, 0.5f));
        Place(Text(plus, "Label", "+", 40, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        ui.Camplus = plus;

        var minus = RoundButton(hud, "Camminus", Panel, 60, ui.CamminusBtn);
        Place(minus, new Vector2(1, 0.5f), new Vector2(-136, 146), new Vector2(60, 60), new Vector2(1, 0.5f));
        Place(Text(minus, "Label", "-", 44, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        ui.Camminus = minus;
    }

    private static void BuildBanner(GameObject hud, UIcontrol ui)
    {
        // Starts invisible and squashed flat; the save-point tweens open it out.
        var banner = Img(hud, "Savepointtext", Yellow, 43, false);
        // Place gives the size and the centred pivot; the two lines after it then move the anchor
        // to 70% of the height. On the reference screen the banner's centre is at 504 from the
        // bottom, 144 above the middle.
        Place(banner.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(480, 86), new Vector2(0.5f, 0.5f));
        banner.Rect.AnchoredPosition = Vector2.Zero;
        banner.Rect.AnchorMin = banner.Rect.AnchorMax = new Vector2(0.5f, 0.7f);
        var text = TextKey.On(Text(banner.GameObject, "SavepointLabel", "", 42, Ink, true), "HudSavePoint");
        Place(text.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 70), new Vector2(0.5f, 0.5f));
        // Banner and label each have their own alpha, so code that shows the banner must raise
        // both. The scale needs setting only once, since the label is a child. The object stays
        // active throughout.
        banner.Alpha = 0f;
        text.Alpha = 0f;
        banner.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        ui.Savepointtext = banner.GameObject;
    }

    // --- Driving cues: the speed at the bottom centre, speed warnings above it, the switch to throw over the switch bar.
    // Their words come from the text table when the level starts.

    private static void BuildCues(GameObject root, GameObject hud)
    {
        // The component sits on the root and not on the set it controls, so switching Cueset off
        // does not switch the component off with it.
        var cues = root.AddComponent<Ridecues>();
        var set = Group(hud, "Cueset");
        cues.Cueset = set;
        var meter = Img(set, "Speedometer", Panel, 30, false).GameObject;
        Place(meter, new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(210, 84), new Vector2(0.5f, 0));
        var value = Text(meter, "Speedvalue", "0", 46, Color.White, true);
        value.Alignment = TextAnchor.MiddleRight;
        // The figure is right-aligned in x 12 to 116 and the unit left-aligned in 116 to 200. They
        // meet at 116, so the unit stays beside the number however many digits it has.
        Place(value.GameObject, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(104, 70), new Vector2(0, 0.5f));
        var unit = Text(meter, "Speedunit", "", 24, Yellow, true);
        unit.Alignment = TextAnchor.MiddleLeft;
        Place(unit.GameObject, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(84, 56), new Vector2(1, 0.5f));
        cues.Speedvalue = value;
        cues.Speedunit = unit;
        // The four speed warnings share one place, 136 to 200 above the bottom edge and 20 over
        // the speedometer's top at 116. Two shown together would cover each other.
        cues.Fastwarning = CueBanner(set, "Fastwarning", Red, new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(380, 64));
        cues.Slowwarning = CueBanner(set, "Slowwarning", Orange, new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(380, 64));
        cues.Brakewarning = CueBanner(set, "Brakewarning", Red, new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(440, 64));
        cues.Pushwarning = CueBanner(set, "Pushwarning", Orange, new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(440, 64));
        // Narrow enough to stay clear of the wide banners in the middle (brake, rival, hazard) on a 4:3 window.
        cues.Switchleft = CueBanner(set, "Switchleft", Blue, new Vector2(0, 0), new Vector2(32, 190), new Vector2(340, 60));
        // Both switch cues share one place, 8 above the switch bar's top at 182. They end at x
        // 372, while a 520-wide centred banner starts at 380 on a canvas 1280 wide, so a wider cue
        // would soon touch it.
        cues.Switchright = CueBanner(set, "Switchright", Blue, new Vector2(0, 0), new Vector2(32, 190), new Vector2(340, 60));
        // The arrow stands at the side the bar must go, whatever the language's writing direction.
        CueArrow(cues.Switchleft, "<", 0f);
        CueArrow(cues.Switchright, ">", 1f);
        // The hazard cue has a row of its own over the speed warnings and the switch order, so all three can stand at once.
        var hazard = root.AddComponent<Hazardcue>();
        // Unlike the speed and switch banners, this one is handed to a component of its own. It is
        // still a child of Cueset and disappears when that group is hidden.
        hazard.Banner = CueBanner(set, "Hazardwarning", Pink, new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(520, 60));
    }

    // --- The rival warning: over the speed warnings, in a colour of its own.

    private static void BuildRivalcue(GameObject root, GameObject hud)
    {
        // The rival cue has its own group, so hiding Cueset does not hide it. Its lower edge at
        // 212 is 12 above the top of the speed warnings at 200.
        var cue = root.AddComponent<Rivalcue>();
        var set = Group(hud, "Rivalcueset");
        cue.Rivalwarning = CueBanner(set, "Rivalwarning", Pink, new Vector2(0.5f, 0), new Vector2(0, 212), new Vector2(520, 64));
    }

    /// <summary>
    /// Adds an arrow at one end of a cue banner and makes room for it. The side is 0 for left and 1
    /// for right, and serves as both anchor and pivot, so the arrow keeps 8 from that edge.
    /// </summary>
    private static void CueArrow(GameObject banner, string arrow, float side)
    {
        Place(Text(banner, "Arrow", arrow, 44, Yellow, true).GameObject, new Vector2(side, 0.5f), new Vector2(side < 0.5f ? 8 : -8, 0), new Vector2(40, 56),
            new Vector2(side, 0.5f));
        // Finds the label CueBanner made, which comes first because the arrow was added after it;
        // another text placed ahead of it would be resized instead. Passing true includes inactive
        // objects, needed for a hidden banner. The inset of 50 clears the arrow, which ends at 8 +
        // 40 = 48.
        banner.GetComponentInChildren<UiText>(true)!.Rect.Stretch(side < 0.5f ? 50 : 14, 6, side < 0.5f ? 14 : 50, 6);
    }

    /// <summary>
    /// The anchor doubles as the pivot, so an offset runs from a screen edge to the same edge of
    /// the banner. The text is made empty and without a key, because the cue components supply the
    /// words. Raycasts are off, so a cue never blocks a control.
    /// </summary>
    private static GameObject CueBanner(GameObject parent, string name, Color color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var banner = Img(parent, name, color, 24, false).GameObject;
        Place(banner, anchor, offset, size, anchor);
        Text(banner, "Text", "", 30, Color.White, true).Rect.Stretch(14, 6, 14, 6);
        return Hidden(banner);
    }

    // --- Hints of the in-level help sequence: a bubble, a glow ring and a touch dot per control.

    private static void BuildHints(GameObject hud, UIcontrol ui, Langauge texts)
    {
        var hints = Group(hud, "Hints");
        var help = new List<GameObject?>();
        void Add(string slot, Vector2 anchor, Vector2 bubbleAt, Vector2 ringAt, Vector2 ringSize)
        {
            // Each call appends three objects in a fixed order: bubble, ring, dot. Step k
            // therefore starts at index 3k: Drag holds 0 to 2, CamViewChange 3 to 5, PauseHlp 6 to
            // 8 and PressStop 9 to 11. The object names carry the same numbers, so a new step
            // belongs at the end unless the users of HelpObj change too.
            var n = help.Count;
            var bubble = Img(hints, "Help" + n, Color.White, 22, false).GameObject;
            Place(bubble, anchor, bubbleAt, new Vector2(330, 96), anchor);
            var label = TextKey.On(Text(bubble, "Text", "", 26, Ink, true), slot);
            // The slot string is both the table key and the name under which Langauge keeps the
            // label, so one spelling must suit both.
            texts[slot] = label;
            label.Rect.Stretch(14, 8, 14, 8);
            help.Add(Hidden(bubble));
            var ring = Img(hints, "Help" + (n + 1), Yellow.WithAlpha(0.35f), ringSize.X / 2f, false).GameObject;
            // The ring is 28 larger than its control, so ringAt must be the control's own offset
            // moved 14 towards the anchored edge. The pause button at (24, -24) gets (10, -10). On
            // an axis anchored at the middle the offset stays the same, as with the camera's 190.
            Place(ring, anchor, ringAt, ringSize + new Vector2(28, 28), anchor);
            help.Add(Hidden(ring));
            var dot = Img(hints, "Help" + (n + 2), Color.White.WithAlpha(0.8f), 22, false).GameObject;
            // Moves the dot half the control's size inward from the anchored edge: the factor is
            // +1 for anchor 0, -1 for anchor 1 and 0 for the middle. For the pause button, (10,
            // -10) plus (46, -46) gives (56, -56), near the button's middle.
            Place(dot, anchor, ringAt + (ringSize * (Vector2.One - anchor * 2f)) / 2f, new Vector2(44, 44), anchor);
            help.Add(Hidden(dot));
        }
        // Above the tutorials' lever cards, which stand in the same corner for the same lever.
        Add("Drag", new Vector2(1, 0), new Vector2(-184, 404), new Vector2(-18, 18), new Vector2(136, 420));
        Add("CamViewChange", new Vector2(1, 0.5f), new Vector2(-140, 76), new Vector2(-10, 190), new Vector2(100, 100));
        Add("PauseHlp", new Vector2(0, 1), new Vector2(130, -130), new Vector2(10, -10), new Vector2(92, 92));
        Add("PressStop", new Vector2(1, 0), new Vector2(-184, 200), new Vector2(-182, 30), new Vector2(140, 140));
        ui.HelpObj = help;

        var coinDim = Img(hud, "CoinHelpBG", new Color(0, 0, 0, 0.35f), 0, false);
        coinDim.Rect.Stretch();
        ui.CoinHelpBG = Hidden(coinDim.GameObject);
        var coinText = Img(hud, "CoinHelpText", Color.White, 24, false).GameObject;
        Place(coinText, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(520, 110), new Vector2(0.5f, 0.5f));
        texts.CollectCoin = TextKey.On(Text(coinText, "Text", "", 32, Ink, true), "CollectCoin");
        texts.CollectCoin.Rect.Stretch(16, 10, 16, 10);
        ui.CoinHelpText = Hidden(coinText);

        // Unlike the coin help's dim layer, this one keeps its raycasts, so it holds presses back
        // from the controls beneath while the card is up. The card's button passes the answer to
        // ObstacleHelpFunc.
        var obstacle = Img(hud, "ObstacleHelp", Dim, 0).GameObject;
        obstacle.GetComponent<RectTransform>()!.Stretch();
        var card = Img(obstacle, "ObstacleCard", PanelSolid, 30).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 320), new Vector2(0.5f, 0.5f));
        Place(TextKey.On(Text(card, "Title", "", 46, Yellow, true), "HudWatchOut").GameObject, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(560, 60));
        Place(TextKey.On(Text(card, "Body", "", 30, Color.White, false), "HudObstacleBody").GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 100), new Vector2(0.5f, 0.5f));
        var ok = Keyed(PillButton(card, "ObstacleHelpOk", Green, "", 32, ui.ObstacleHelpFunc), "HudGotIt");
        Place(ok, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(260, 80));
        ui.ObstacleHelp = Hidden(obstacle);
    }

    // --- Pause panel with its pop-up.

    private static void BuildPause(GameObject root, UIcontrol ui, Langauge texts)
    {
        // Only this layer goes through Hidden; the card is its child and appears with it. The
        // controller also gets the card by itself as PausePopUpAnim, so the card can be moved or
        // scaled without the dim layer.
        var dim = Img(root, "Pauseset", Dim, 0).GameObject;
        dim.GetComponent<RectTransform>()!.Stretch();
        var popup = Popup(dim, "PausePopUp", new Vector2(540, 470));
        texts.PausePop = TextKey.On(Text(popup, "Title", "", 56, Yellow, true), "PausePop");
        Place(texts.PausePop.GameObject, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(480, 70));
        var resume = Keyed(PillButton(popup, "ResumeBtn", Green, "", 36, ui.ResumeBtnClick), "HudResume");
        resume.GetComponent<Button>()!.MainAction = true;
        // The three buttons are 88 high and 104 apart, which leaves 16 between them. The last ends
        // 416 below the card's top, 54 short of its height of 470, so a fourth row would need a
        // taller card.
        Place(resume, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(380, 88));
        Place(Keyed(PillButton(popup, "RetryBtn", Orange, "", 28, ui.RetryBtnClick), "HudRestart"), new Vector2(0.5f, 1), new Vector2(0, -224), new Vector2(380, 88));
        Place(Keyed(PillButton(popup, "HomeBtn", Blue, "", 36, ui.HomeBtn), "HomeLc"), new Vector2(0.5f, 1), new Vector2(0, -328), new Vector2(380, 88));

        // The controller keeps both sprites so it can swap the picture in Soundbtn, which starts
        // with the green one. That picture takes no presses.
        ui.Mutetex = Sprite.Solid("Mutetex", Green);
        ui.Unmutetex = Sprite.Solid("Unmutetex", Red);
        var sound = Img(popup, "Soundbtn", Color.White, 14, false);
        sound.Sprite = ui.Mutetex;
        Place(sound.GameObject, new Vector2(1, 1), new Vector2(-22, -22), new Vector2(28, 28));

        ui.Pauseset = Hidden(dim);
        ui.PausePopUpAnim = popup;
        ui.Soundbtn = sound.GameObject;
    }

    // --- Coin and ticket shops.

    private static void BuildPurseRewardPopups(GameObject root, UIcontrol ui, Langauge texts)
    {
        // A sibling of the two shops and not their parent, so it must be shown and hidden
        // separately. Made first, it lies beneath both of them.
        var bg = Img(root, "PopUpBg", Dim, 0).GameObject;
        bg.GetComponent<RectTransform>()!.Stretch();
        ui.PopUpBg = Hidden(bg);

        // The out values are the parts of the pop-up that change while the game runs. The number,
        // 1 for coins and 2 for tickets, selects the texts and is what the video button passes to
        // WatchVideo.
        ui.CoinsPopUp = RewardPopup(root, ui, texts, "CoinsPopUp", "EarnCoins", Yellow, "GetCoins", "Coins", 1,
            ui.YouWillGetCoinsAfter10Min, out var coinBtns, out var coins10, out var coinTime, out var coinEarn);
        ui.CoinsBtns = coinBtns;
        ui.Coins10MinBtn = coins10;
        ui.TimeOfCoins = coinTime;
        ui.CoinsEarnText = coinEarn;

        ui.TicketPopup = RewardPopup(root, ui, texts, "TicketPopup", "TicketShop", Pink, "GetTickets", "Ticket", 2,
            ui.YouWillGetTicketsAfter10Min, out var ticketBtns, out var ticket10, out var ticketTime, out var ticketEarn);
        ui.TicketBtns = ticketBtns;
        ui.Ticket10MinBtn = ticket10;
        ui.TimeOfTicket = ticketTime;
        ui.TicketEarnText = ticketEarn;

        // Receives the same six widgets the controller holds, not copies. If one of them is ever
        // replaced by a new object, both components need the new reference.
        var rewards = root.AddComponent<Coaster.Game.Frontend.TimedRewards>();
        rewards.Coins10MinBtn = coins10;
        rewards.Ticket10MinBtn = ticket10;
        rewards.CoinsEarnText = coinEarn;
        rewards.TicketEarnText = ticketEarn;
        rewards.TimeOfCoins = coinTime;
        rewards.TimeOfTicket = ticketTime;
        ui.Rewards = rewards;

        var tip = Img(root, "CloseHelp", Color.White, 20, false).GameObject;
        // Beside the pop-up's X, pointing at it, never over it.
        Place(tip, new Vector2(0.5f, 0.5f), new Vector2(90, 290), new Vector2(260, 64), new Vector2(0.5f, 0.5f));
        texts.CloseHelp = TextKey.On(Text(tip, "Text", "", 26, Ink, true), "CloseHelp");
        texts.CloseHelp.Rect.Stretch(10, 6, 10, 6);
        ui.CloseHelp = Hidden(tip);
    }

    // Title and body are text slots; the popup's texts are wired to the scene's language component.
    private static GameObject RewardPopup(GameObject root, UIcontrol ui, Langauge texts, string name, string title, Color accent, string body, string prefix, int videoNo,
        Action tenMinutes, out GameObject buttons, out GameObject tenMinButton, out UiText timeText, out UiText earnText)
    {
        var popup = Popup(root, name, new Vector2(600, 460));
        // The title and body strings are each a table key and a Langauge slot at once. The slot is
        // filled here and read back on the next line, so it cannot be empty there.
        texts[title] = TextKey.On(Text(popup, "Title", "", 52, accent, true), title);
        Place(texts[title]!.GameObject, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(520, 66));
        Place(Img(popup, "Icon", accent, 44, false).GameObject, new Vector2(0.5f, 1), new Vector2(-190, -110), new Vector2(88, 88));
        texts[body] = TextKey.On(Text(popup, "Body", "", 30, Color.White, false), body);
        Place(texts[body]!.GameObject, new Vector2(0.5f, 1), new Vector2(50, -106), new Vector2(400, 96));

        // The group has its own active flag and ends this method switched off, apart from the
        // pop-up's. Showing the pop-up alone leaves it without its buttons, the close button
        // included; the group returned here must be activated too.
        buttons = Group(popup, prefix + "Btns");
        // The coin video says what it pays in its slot; the ticket slot's fixed text promises coins, so the ticket video has its own.
        var video = Keyed(PillButton(buttons, prefix + "VideoBtn", Green, "", 30, () => ui.WatchVideo(videoNo)), videoNo == 1 ? "WatchVidCoin" : "HudTicketVideo");
        if (videoNo == 1) texts.WatchVidCoin = Label(video);
        Place(video, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(400, 88));
        tenMinButton = Keyed(PillButton(buttons, prefix + "10MinBtn", Blue, "", 30, tenMinutes), "HudFreeGift");
        Place(tenMinButton, new Vector2(0.5f, 0), new Vector2(-90, 34), new Vector2(220, 80));
        timeText = Text(buttons, "TimeOf" + prefix, "", 28, Color.White, true);
        Place(timeText.GameObject, new Vector2(0.5f, 0), new Vector2(130, 34), new Vector2(180, 80));
        // Starts inactive and is a child of the button group, so it appears only when both it and
        // the group are active. The controller and TimedRewards both receive it.
        earnText = TextKey.On(Text(buttons, prefix + "EarnText", "", 34, Yellow, true), videoNo == 1 ? "HudEarnCoins" : "HudEarnTickets");
        Place(earnText.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(400, 60), new Vector2(0.5f, 0.5f));
        earnText.GameObject.SetActive(false);

        // The round button is made without an action because the shared handler needs the string
        // that Clicked passes. The exact name "CoinsPopUp" selects the coin name; any other pop-up
        // gets "TicketClose".
        var close = RoundButton(buttons, name == "CoinsPopUp" ? "CoinsClose" : "TicketClose", Red, 68, null);
        close.GetComponent<Button>()!.Clicked += ui.onButtonClick;
        Place(close, new Vector2(1, 1), new Vector2(18, 18), new Vector2(68, 68));
        Place(Text(close, "X", "X", 36, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68, 68), new Vector2(0.5f, 0.5f));
        buttons.SetActive(false);
        return Hidden(popup);
    }

    private static void BuildQuitPrompt(GameObject root, UIcontrol ui)
    {
        // The full-screen layer keeps its raycasts, so nothing under the prompt can be pressed
        // while it is open. Both answers go to the controller, Hidequit for no and QuitConfirm for
        // yes.
        var dim = Img(root, "Quitpage", Dim, 0).GameObject;
        dim.GetComponent<RectTransform>()!.Stretch();
        var card = Img(dim, "QuitCard", PanelSolid, 30).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 320), new Vector2(0.5f, 0.5f));
        Place(TextKey.On(Text(card, "Title", "", 44, Yellow, true), "ExitDoYou").GameObject, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 60));
        Place(TextKey.On(Text(card, "Body", "", 30, Color.White, false), "HudQuitBody").GameObject, new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(520, 50));
        // No is the safe answer the keys start on.
        var no = Keyed(PillButton(card, "QuitNo", Green, "", 30, ui.Hidequit), "No");
        no.GetComponent<Button>()!.MainAction = true;
        Place(no, new Vector2(0.5f, 0), new Vector2(-134, 34), new Vector2(250, 84));
        Place(Keyed(PillButton(card, "QuitYes", Red, "", 32, ui.QuitConfirm), "Yes"), new Vector2(0.5f, 0), new Vector2(134, 34), new Vector2(220, 84));
        ui.Quitpage = Hidden(dim);
    }

    private static void BuildNoTickets(GameObject root, UIcontrol ui)
    {
        // The OK button closes this layer directly and does not call the controller. Code that
        // must know whether the notice is still up has to check the active state of ui.NoTickets.
        var dim = Img(root, "NoTickets", Dim, 0).GameObject;
        dim.GetComponent<RectTransform>()!.Stretch();
        var card = Img(dim, "NoTicketsCard", PanelSolid, 30).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 320), new Vector2(0.5f, 0.5f));
        Place(Img(card, "TicketIcon", Pink, 10, false).GameObject, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(70, 50));
        Place(TextKey.On(Text(card, "Title", "", 44, Pink, true), "NoTicketsTitle").GameObject, new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(520, 56));
        Place(TextKey.On(Text(card, "Body", "", 28, Color.White, false), "NoTicketsBody").GameObject, new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(520, 46));
        Place(Keyed(PillButton(card, "NoTicketsOk", Green, "", 34, () => dim.SetActive(false)), "Ok"), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(220, 84));
        ui.NoTickets = Hidden(dim);
    }

    // --- Debug widgets: the frame-time label, the frame-rate text and the radar.

    public static void DebugWidgets(World world, UIcontrol ui)
    {
        // Call this after Build, with the controller Build returned. The frame-time label and the
        // radar are added in any case; only the frame-rate text depends on finding the HUD.
        var go = new GameObject(world, "Debugwidgets");
        go.AddComponent<FPSDisplay>();
        go.AddComponent<Radar>();
        // Reaches the Hud group as the parent of the speed lever, so moving the lever into another
        // group would move this text too. If the lever or its parent is missing, the method stops
        // here without the text.
        var hud = ui.Verticalset?.Transform.Parent?.GameObject;
        if (hud == null) return;
        var text = Text(hud, "FPSText", "", 22, Yellow, true);
        Place(text.GameObject, new Vector2(0, 1), new Vector2(10, -130), new Vector2(220, 30));
        go.AddComponent<FPSHUD>().fpsText = text;
    }

    // --- Small makers.

    private static UiText Label(GameObject button) => button.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!;

    /// <summary>Gives a pill button's label its text from the table by key.</summary>
    private static GameObject Keyed(GameObject button, string key)
    {
        // Relies on the child called "Label" that a pill button carries; a button without one
        // fails here with a null reference. The button is returned so the call can stand inside
        // Place.
        TextKey.On(Label(button), key);
        return button;
    }
}
