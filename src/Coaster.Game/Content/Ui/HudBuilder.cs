using System.Numerics;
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
    public const string CanvasName = "LevelHud";

    // A bright, high-contrast palette that reads over both worlds' skies.

    public static UIcontrol Build(World world, HudSettings? settings = null) =>
        world.Build(() => Create(world, settings ?? new HudSettings()));

    private static UIcontrol Create(World world, HudSettings settings)
    {
        var root = new GameObject(world, CanvasName);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.SortOrder = 10;
        var ui = root.AddComponent<UIcontrol>();
        root.AddComponent<KeyboardControls>();
        ui.Totalleveltarget = new List<int>(settings.Totalleveltarget);
        ui.Totaltimervalues = new List<float>(settings.Totaltimervalues);
        ui.Playbg = settings.Playbg ?? new AudioClip("Playbg", 32f);
        ui.Levelfail = settings.Levelfail ?? new AudioClip("Levelfail", 2.5f);

        var music = new GameObject(world, "Soundmanager", root.Transform);
        music.AddComponent<AudioSource>();
        ui.Soundmanager = music;

        // Fade overlay first: it hides the scene, not the HUD drawn over it.
        var fade = Img(root, "Retrybg", Color.Black).Rect.Stretch().GameObject;
        fade.GetComponent<Image>()!.RaycastTarget = false;
        ui.Retrybg = fade;

        var hud = Group(root, "Hud");
        BuildTopBar(hud, ui);
        BuildDrivingControls(hud, ui);
        BuildCameraButtons(hud, ui);
        BuildBanner(hud, ui);
        BuildHints(hud, ui);

        ui.Continuepage = Hidden(Group(root, "Continuepage"));
        ui.Levelfailset = Hidden(Group(root, "Levelfailset"));
        ui.LevelComplete = Hidden(Group(root, "LevelComplete"));

        BuildPause(root, ui);
        BuildPurseRewardPopups(root, ui);
        BuildQuitPrompt(root, ui);
        BuildNoTickets(root, ui);
        return ui;
    }

    // --- Top bar: pause, retry, level, timer, tickets, coins.

    private static void BuildTopBar(GameObject hud, UIcontrol ui)
    {
        var pause = RoundButton(hud, "Pausebtn", Blue, 92, ui.PauseBtnClick);
        Place(pause, new Vector2(0, 1), new Vector2(24, -24), new Vector2(92, 92));
        foreach (var x in new[] { -13f, 13f })
            Place(Img(pause, x < 0 ? "BarLeft" : "BarRight", Color.White, 5, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(14, 44), new Vector2(0.5f, 0.5f));
        ui.Pausebtn = pause;

        var retry = PillButton(hud, "Retrybtn", Orange, "RETRY", 26, ui.RetryBtnClick);
        Place(retry, new Vector2(0, 1), new Vector2(24, -130), new Vector2(150, 72));
        ui.Retrybtn = retry;

        var badge = Img(hud, "LevelBadge", Panel, 22).GameObject;
        Place(badge, new Vector2(0, 1), new Vector2(132, -24), new Vector2(150, 92));
        Place(Text(badge, "LevelLabel", "LEVEL", 20, Yellow, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(140, 28));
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
        Place(Img(dial, "ClockHand", Ink, 2, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(4, 14), new Vector2(0.5f, 0.5f));
        ui.Timertext = timerText;

        // Counters sit on the centre anchor, as the pickup coin does, so the coin can fly straight onto them.
        var tickets = Counter(hud, "TicketsBtn", Pink, new Vector2(300, 298), ui, out var ticketValue, out var ticketCorner);
        ui.Ticket = tickets;
        ui.TicketsValue = ticketValue;
        ui.CornnerTicket = ticketCorner;

        var coins = Counter(hud, "CoinsBtn", Yellow, new Vector2(520, 298), ui, out var coinValue, out var coinCorner);
        ui.Coins = coins;
        ui.CoinsValue = coinValue;
        ui.CornnerCoin = coinCorner;

        var middle = Img(hud, "MiddleCoin", Yellow, 40, false);
        Place(middle.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -145), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        middle.Enabled = false;
        ui.MiddleCoin = middle.GameObject;
    }

    private static GameObject Counter(GameObject hud, string name, Color icon, Vector2 centre, UIcontrol ui, out UiText value, out GameObject corner)
    {
        var group = new GameObject(hud.World, name, hud.Transform);
        var bg = group.AddComponent<Image>();
        bg.Color = Panel;
        bg.CornerRadius = 36;
        group.AddComponent<Button>().Clicked += ui.onButtonClick;
        Place(group, new Vector2(0.5f, 0.5f), centre, new Vector2(200, 72), new Vector2(0.5f, 0.5f));

        var iconImg = Img(group, name + "Icon", icon, icon == Yellow ? 26 : 10, false);
        Place(iconImg.GameObject, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(52, icon == Yellow ? 52 : 40), new Vector2(0, 0.5f));
        Place(Img(iconImg.GameObject, "Shine", Color.White.WithAlpha(0.45f), 8, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(20, 20), new Vector2(0.5f, 0.5f));

        value = Text(group, name == "CoinsBtn" ? "CoinsValue" : "TicketsValue", "0", 32, Color.White, true);
        value.Alignment = TextAnchor.MiddleLeft;
        Place(value.GameObject, new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(86, 56), new Vector2(0, 0.5f));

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
        var controls = Group(hud, "Controlset");
        ui.Controlset = controls;

        var stop = new GameObject(hud.World, "StopBtn", controls.Transform);
        var stopBg = stop.AddComponent<Image>();
        stopBg.Color = Red;
        stopBg.CornerRadius = 70;
        stop.AddComponent<Button>();
        var hold = stop.AddComponent<HoldButton>();
        Place(stop, new Vector2(1, 0), new Vector2(-196, 44), new Vector2(140, 140));
        Place(Img(stop, "StopRing", Color.White.WithAlpha(0.9f), 58, false).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 116), new Vector2(0.5f, 0.5f));
        Place(Img(stop, "StopFace", Red, 52, false).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104), new Vector2(0.5f, 0.5f));
        Place(Text(stop, "StopLabel", "STOP", 32, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 50), new Vector2(0.5f, 0.5f));
        ui.StopBtn = stop;

        // Speed lever.
        var vertical = Img(hud, "Verticalset", Panel, 28).GameObject;
        Place(vertical, new Vector2(1, 0), new Vector2(-32, 32), new Vector2(136, 420));
        Place(Text(vertical, "FastLabel", "FAST", 24, Green, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(120, 34));
        Place(Text(vertical, "SlowLabel", "SLOW", 24, Orange, true).GameObject, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(120, 34));
        var speed = Img(vertical, "SpeedBar", Track, 22).GameObject;
        speed.GetComponent<RectTransform>()!.Stretch(26, 50, 26, 50);
        var bar = speed.AddComponent<Bar>();
        bar.Direction = BarDirection.BottomToTop;
        bar.HandleSize = 0.2f;
        var fill = Img(speed, "SpeedFill", Green.WithAlpha(0.85f), 22, false);
        fill.Rect.Stretch(6, 6, 6, 6);
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        var barFill = speed.AddComponent<BarFill>();
        barFill.Bar = bar;
        barFill.Fill = fill;
        var knob = Img(speed, "SpeedHandle", Color.White, 16, false).GameObject;
        foreach (var y in new[] { -12f, 0f, 12f })
            Place(Img(knob, "Grip", new Color(0.55f, 0.6f, 0.7f), 2, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(48, 5), new Vector2(0.5f, 0.5f));
        bar.Handle = knob.GetComponent<RectTransform>();
        bar.SetValueWithoutNotify(0f);
        ui.Verticalset = vertical;

        // Switch bar, resting in the middle.
        var horizontal = Img(hud, "Horizontalset", Panel, 28).GameObject;
        Place(horizontal, new Vector2(0, 0), new Vector2(32, 32), new Vector2(440, 150));
        Place(Text(horizontal, "SwitchLabel", "SWITCH TRACK", 22, Yellow, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(400, 30));
        Place(Text(horizontal, "LeftArrow", "<", 48, Color.White, true).GameObject, new Vector2(0, 0.5f), new Vector2(16, -14), new Vector2(44, 60), new Vector2(0, 0.5f));
        Place(Text(horizontal, "RightArrow", ">", 48, Color.White, true).GameObject, new Vector2(1, 0.5f), new Vector2(-16, -14), new Vector2(44, 60), new Vector2(1, 0.5f));
        var switchBar = Img(horizontal, "SwitchBar", Track, 22).GameObject;
        switchBar.GetComponent<RectTransform>()!.Stretch(70, 22, 70, 48);
        var sw = switchBar.AddComponent<Bar>();
        sw.Direction = BarDirection.LeftToRight;
        sw.HandleSize = 0.26f;
        var swKnob = Img(switchBar, "SwitchHandle", Blue, 16, false).GameObject;
        foreach (var x in new[] { -10f, 0f, 10f })
            Place(Img(swKnob, "Grip", Color.White.WithAlpha(0.8f), 2, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(5, 40), new Vector2(0.5f, 0.5f));
        sw.Handle = swKnob.GetComponent<RectTransform>();
        sw.SetValueWithoutNotify(0.5f);
        ui.Horizontalset = horizontal;

        var drag = vertical.AddComponent<Controlsdrag>();
        drag.verticalScrollBar = speed;
        drag.HorizontalScrollBar = switchBar;
        drag.Button = knob;
        drag.Initialpos = knob.Transform.Position;
        hold.Pressed += drag.StopBtn;
        hold.Released += drag.StopBtnUp;
    }

    private static void BuildCameraButtons(GameObject hud, UIcontrol ui)
    {
        var cam = RoundButton(hud, "CameraBtn", Blue, 100, ui.CameraChange);
        Place(cam, new Vector2(1, 1), new Vector2(-24, -120), new Vector2(100, 100));
        Place(Img(cam, "CamBody", Color.White, 8, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(56, 38), new Vector2(0.5f, 0.5f));
        Place(Img(cam, "CamTop", Color.White, 4, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(-8, 18), new Vector2(20, 10), new Vector2(0.5f, 0.5f));
        Place(Img(cam, "CamLens", Blue, 12, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(24, 24), new Vector2(0.5f, 0.5f));
        ui.CameraBtn = cam;

        var plus = RoundButton(hud, "Camplus", Panel, 60, ui.CamplusBtn);
        Place(plus, new Vector2(1, 1), new Vector2(-136, -116), new Vector2(60, 60));
        Place(Text(plus, "Label", "+", 40, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        ui.Camplus = plus;

        var minus = RoundButton(hud, "Camminus", Panel, 60, ui.CamminusBtn);
        Place(minus, new Vector2(1, 1), new Vector2(-136, -184), new Vector2(60, 60));
        Place(Text(minus, "Label", "-", 44, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        ui.Camminus = minus;
    }

    private static void BuildBanner(GameObject hud, UIcontrol ui)
    {
        // Starts invisible and squashed flat; the save-point tweens open it out.
        var banner = Img(hud, "Savepointtext", Yellow, 43, false);
        Place(banner.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(480, 86), new Vector2(0.5f, 0.5f));
        banner.Rect.AnchoredPosition = Vector2.Zero;
        banner.Rect.AnchorMin = banner.Rect.AnchorMax = new Vector2(0.5f, 0.7f);
        var text = Text(banner.GameObject, "SavepointLabel", "SAVE POINT!", 42, Ink, true);
        Place(text.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 70), new Vector2(0.5f, 0.5f));
        banner.Alpha = 0f;
        text.Alpha = 0f;
        banner.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        ui.Savepointtext = banner.GameObject;
    }

    // --- Hints of the in-level help sequence: a bubble, a glow ring and a touch dot per control.

    private static void BuildHints(GameObject hud, UIcontrol ui)
    {
        var hints = Group(hud, "Hints");
        var help = new List<GameObject?>();
        void Add(string text, Vector2 anchor, Vector2 bubbleAt, Vector2 ringAt, Vector2 ringSize)
        {
            var n = help.Count;
            var bubble = Img(hints, "Help" + n, Color.White, 22, false).GameObject;
            Place(bubble, anchor, bubbleAt, new Vector2(330, 96), anchor);
            var label = Text(bubble, "Text", text, 26, Ink, true);
            label.Rect.Stretch(14, 8, 14, 8);
            help.Add(Hidden(bubble));
            var ring = Img(hints, "Help" + (n + 1), Yellow.WithAlpha(0.35f), ringSize.X / 2f, false).GameObject;
            Place(ring, anchor, ringAt, ringSize + new Vector2(28, 28), anchor);
            help.Add(Hidden(ring));
            var dot = Img(hints, "Help" + (n + 2), Color.White.WithAlpha(0.8f), 22, false).GameObject;
            Place(dot, anchor, ringAt + (ringSize * (Vector2.One - anchor * 2f)) / 2f, new Vector2(44, 44), anchor);
            help.Add(Hidden(dot));
        }
        Add("Push the lever up to roll!", new Vector2(1, 0), new Vector2(-184, 330), new Vector2(-18, 18), new Vector2(136, 420));
        Add("Tap the camera to change the view", new Vector2(1, 1), new Vector2(-140, -236), new Vector2(-10, -106), new Vector2(100, 100));
        Add("Tap here to pause the ride", new Vector2(0, 1), new Vector2(130, -130), new Vector2(10, -10), new Vector2(92, 92));
        Add("Hold STOP to brake!", new Vector2(1, 0), new Vector2(-184, 200), new Vector2(-182, 30), new Vector2(140, 140));
        ui.HelpObj = help;

        var coinDim = Img(hud, "CoinHelpBG", new Color(0, 0, 0, 0.35f), 0, false);
        coinDim.Rect.Stretch();
        ui.CoinHelpBG = Hidden(coinDim.GameObject);
        var coinText = Img(hud, "CoinHelpText", Color.White, 24, false).GameObject;
        Place(coinText, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(520, 110), new Vector2(0.5f, 0.5f));
        Text(coinText, "Text", "Collect the coins along the track!", 32, Ink, true).Rect.Stretch(16, 10, 16, 10);
        ui.CoinHelpText = Hidden(coinText);

        var obstacle = Img(hud, "ObstacleHelp", Dim, 0).GameObject;
        obstacle.GetComponent<RectTransform>()!.Stretch();
        var card = Img(obstacle, "ObstacleCard", PanelSolid, 30).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 320), new Vector2(0.5f, 0.5f));
        Place(Text(card, "Title", "WATCH OUT!", 46, Yellow, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(560, 60));
        Place(Text(card, "Body", "Obstacles ahead.\nTime your speed to get past them.", 30, Color.White, false).GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 100), new Vector2(0.5f, 0.5f));
        var ok = PillButton(card, "ObstacleHelpOk", Green, "GOT IT", 32, ui.ObstacleHelpFunc);
        Place(ok, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(260, 80));
        ui.ObstacleHelp = Hidden(obstacle);
    }

    // --- Pause panel with its pop-up.

    private static void BuildPause(GameObject root, UIcontrol ui)
    {
        var dim = Img(root, "Pauseset", Dim, 0).GameObject;
        dim.GetComponent<RectTransform>()!.Stretch();
        var popup = Popup(dim, "PausePopUp", new Vector2(540, 470));
        Place(Text(popup, "Title", "PAUSED", 56, Yellow, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(480, 70));
        Place(PillButton(popup, "ResumeBtn", Green, "RESUME", 36, ui.ResumeBtnClick), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(380, 88));
        Place(PillButton(popup, "RetryBtn", Orange, "RESTART  (1 TICKET)", 28, ui.RetryBtnClick), new Vector2(0.5f, 1), new Vector2(0, -224), new Vector2(380, 88));
        Place(PillButton(popup, "HomeBtn", Blue, "HOME", 36, ui.HomeBtn), new Vector2(0.5f, 1), new Vector2(0, -328), new Vector2(380, 88));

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

    private static void BuildPurseRewardPopups(GameObject root, UIcontrol ui)
    {
        var bg = Img(root, "PopUpBg", Dim, 0).GameObject;
        bg.GetComponent<RectTransform>()!.Stretch();
        ui.PopUpBg = Hidden(bg);

        ui.CoinsPopUp = RewardPopup(root, ui, "CoinsPopUp", "FREE COINS", Yellow, "Watch a video and get\n500 coins!", "Coins", 1,
            ui.YouWillGetCoinsAfter10Min, out var coinBtns, out var coins10, out var coinTime, out var coinEarn);
        ui.CoinsBtns = coinBtns;
        ui.Coins10MinBtn = coins10;
        ui.TimeOfCoins = coinTime;
        ui.CoinsEarnText = coinEarn;

        ui.TicketPopup = RewardPopup(root, ui, "TicketPopup", "FREE TICKET", Pink, "Watch a video and get\n1 ticket!", "Ticket", 2,
            ui.YouWillGetTicketsAfter10Min, out var ticketBtns, out var ticket10, out var ticketTime, out var ticketEarn);
        ui.TicketBtns = ticketBtns;
        ui.Ticket10MinBtn = ticket10;
        ui.TimeOfTicket = ticketTime;
        ui.TicketEarnText = ticketEarn;

        var tip = Img(root, "CloseHelp", Color.White, 20, false).GameObject;
        Place(tip, new Vector2(0.5f, 0.5f), new Vector2(250, 262), new Vector2(260, 64), new Vector2(0.5f, 0.5f));
        Text(tip, "Text", "Tap X to close", 26, Ink, true).Rect.Stretch(10, 6, 10, 6);
        ui.CloseHelp = Hidden(tip);
    }

    private static GameObject RewardPopup(GameObject root, UIcontrol ui, string name, string title, Color accent, string body, string prefix, int videoNo,
        Action tenMinutes, out GameObject buttons, out GameObject tenMinButton, out UiText timeText, out UiText earnText)
    {
        var popup = Popup(root, name, new Vector2(600, 460));
        Place(Text(popup, "Title", title, 52, accent, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(520, 66));
        Place(Img(popup, "Icon", accent, 44, false).GameObject, new Vector2(0.5f, 1), new Vector2(-190, -110), new Vector2(88, 88));
        Place(Text(popup, "Body", body, 30, Color.White, false).GameObject, new Vector2(0.5f, 1), new Vector2(50, -106), new Vector2(400, 96));

        buttons = Group(popup, prefix + "Btns");
        Place(PillButton(buttons, prefix + "VideoBtn", Green, "WATCH VIDEO", 34, () => ui.WatchVideo(videoNo)), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(400, 88));
        tenMinButton = PillButton(buttons, prefix + "10MinBtn", Blue, "FREE GIFT", 30, tenMinutes);
        Place(tenMinButton, new Vector2(0.5f, 0), new Vector2(-90, 34), new Vector2(220, 80));
        timeText = Text(buttons, "TimeOf" + prefix, "", 28, Color.White, true);
        Place(timeText.GameObject, new Vector2(0.5f, 0), new Vector2(130, 34), new Vector2(180, 80));
        earnText = Text(buttons, prefix + "EarnText", videoNo == 1 ? "+500 COINS!" : "+2 TICKETS!", 34, Yellow, true);
        Place(earnText.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(400, 60), new Vector2(0.5f, 0.5f));
        earnText.GameObject.SetActive(false);

        var close = RoundButton(buttons, name == "CoinsPopUp" ? "CoinsClose" : "TicketClose", Red, 68, null);
        close.GetComponent<Button>()!.Clicked += ui.onButtonClick;
        Place(close, new Vector2(1, 1), new Vector2(18, 18), new Vector2(68, 68));
        Place(Text(close, "X", "X", 36, Color.White, true).GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68, 68), new Vector2(0.5f, 0.5f));
        buttons.SetActive(false);
        return Hidden(popup);
    }

    private static void BuildQuitPrompt(GameObject root, UIcontrol ui)
    {
        var dim = Img(root, "Quitpage", Dim, 0).GameObject;
        dim.GetComponent<RectTransform>()!.Stretch();
        var card = Img(dim, "QuitCard", PanelSolid, 30).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 320), new Vector2(0.5f, 0.5f));
        Place(Text(card, "Title", "LEAVE THE GAME?", 44, Yellow, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(520, 60));
        Place(Text(card, "Body", "Your ride will be lost.", 30, Color.White, false).GameObject, new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(520, 50));
        Place(PillButton(card, "QuitNo", Green, "KEEP RIDING", 30, ui.Hidequit), new Vector2(0.5f, 0), new Vector2(-134, 34), new Vector2(250, 84));
        Place(PillButton(card, "QuitYes", Red, "QUIT", 32, ui.QuitConfirm), new Vector2(0.5f, 0), new Vector2(134, 34), new Vector2(220, 84));
        ui.Quitpage = Hidden(dim);
    }

    private static void BuildNoTickets(GameObject root, UIcontrol ui)
    {
        var dim = Img(root, "NoTickets", Dim, 0).GameObject;
        dim.GetComponent<RectTransform>()!.Stretch();
        var card = Img(dim, "NoTicketsCard", PanelSolid, 30).GameObject;
        Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 320), new Vector2(0.5f, 0.5f));
        Place(Img(card, "TicketIcon", Pink, 10, false).GameObject, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(70, 50));
        Place(Text(card, "Title", "NO TICKETS LEFT", 44, Pink, true).GameObject, new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(520, 56));
        Place(Text(card, "Body", "Tap the ticket counter to get more.", 28, Color.White, false).GameObject, new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(520, 46));
        Place(PillButton(card, "NoTicketsOk", Green, "OK", 34, () => dim.SetActive(false)), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(220, 84));
        ui.NoTickets = Hidden(dim);
    }

    // --- Debug widgets: the frame-time label, the frame-rate text and the radar.

    public static void DebugWidgets(World world, UIcontrol ui)
    {
        var go = new GameObject(world, "Debugwidgets");
        go.AddComponent<FPSDisplay>();
        go.AddComponent<Radar>();
        var hud = ui.Verticalset?.Transform.Parent?.GameObject;
        if (hud == null) return;
        var text = Text(hud, "FPSText", "", 22, Yellow, true);
        Place(text.GameObject, new Vector2(0, 1), new Vector2(10, -130), new Vector2(220, 30));
        go.AddComponent<FPSHUD>().fpsText = text;
    }

    // --- Small makers.
}
