/*
 * Assembles the level selection screen in code: two island models, a camera, the world and level
 * views, the prompts, and the wiring from buttons to one LevelSlectionZeltro component. Build runs
 * from top to bottom, and its helpers store what they make in that component's fields, so the
 * component can reach those objects later. Labels to be translated are also gathered as key and
 * label pairs in a list that Build hands to Language near its end. Sibling order under the canvas
 * matters, because later objects draw over earlier ones. Ongoing motion comes from the tweens and
 * components attached here.
 */
using System.Globalization;
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Classic;
using Coaster.Game.Content.Tracks;
using Coaster.Game.Content.Trains;
using Coaster.Game.Content.Ui;
using Coaster.Game.Localisation;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Scenes.SelectionParts;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// "LevelSelection": a landscape with the two worlds' islands (the chosen train circling the first), the
/// world view with both world pictures, and per world 21 level pages with arrows, lock or play, the
/// ticket prompt and the notices.
/// </summary>
public static class LevelSelectionScene
{
    public const string SceneName = "LevelSelection";

    /// <summary>Where the overview camera stands and how it looks down on the islands.</summary>
    public static readonly Vector3 OverviewPosition = new(0f, 40f, -62f);
    /// <summary>
    /// Degrees about the X axis. From height 40 this angle meets y = 0 about 40 / tan(33.4°) = 60.7
    /// units ahead, so from z = -62 the view centres near z = -1, between the islands at x = -26
    /// and x = 26. Changing the position or the pitch alone moves that point.
    /// </summary>
    public const float OverviewPitch = 33.4f;

    /// <summary>
    /// Each world's gradient pair is used for its picture in the world view and again for its level
    /// pages, so a change here alters both.
    /// </summary>
    private static readonly Color HeavenTop = Color.FromHex("#6FC3FF");
    private static readonly Color HeavenBottom = Color.FromHex("#E8F6FF");
    private static readonly Color HellTop = Color.FromHex("#3A0E0E");
    private static readonly Color HellBottom = Color.FromHex("#FF7A2F");

    public static void Build(World world)
    {
        StateObjects.Create(world);
        SceneOpening.Lit(world, SceneName);

        // The returned islands are kept because they serve again below, as the parent of the
        // showcase train and as the camera targets of the two worlds.
        var heaven = HeavenIsland(world, new Vector3(-26f, 0f, 8f));
        var hell = HellIsland(world, new Vector3(26f, -2f, 8f));
        Showcase(world, heaven);

        var camera = SceneOpening.MainCamera(world);
        var camGo = camera.GameObject;
        // The starting field of view is PinchZoom's own wide value, so the camera and the zoom
        // component created below begin in agreement.
        camera.FieldOfView = PinchZoom.WideFieldOfView;
        camera.FarClip = 500f;
        camGo.Transform.Position = OverviewPosition;
        camGo.Transform.Rotation = Runtime.Scenes.MathUtil.Euler(OverviewPitch, 0f, 0f);
        // The orbit starts on the first island with values inside its own limits: distance 50
        // within 30 to 70, x -15 within -90 to 140, and y 30 within 12 to 60. Keep them inside
        // when changing a limit.
        var orbit = camGo.AddComponent<CameraMove>();
        orbit.target = heaven;
        orbit.canDrag = true;
        orbit.minDistance = 30f;
        orbit.maxDistance = 70f;
        orbit.distance = 50f;
        orbit.pinchSpeed = 6f;
        orbit.yMinLimit = 12;
        orbit.yMaxLimit = 60;
        orbit.xLimMin = -90;
        orbit.xLimMax = 140;
        // The same number goes into newXValue and x, so the two angles start out equal.
        orbit.newXValue = -15f;
        orbit.x = -15f;
        orbit.y = 30f;
        orbit.yOffset = 2f;
        // Left disabled so that the overview position and rotation set above stand until the orbit
        // is switched on.
        orbit.Enabled = false;
        var ground = new GameObject(world, "Ground");
        var pinch = ground.AddComponent<PinchZoom>();
        pinch.Camera = camera;
        pinch.Rotate = true;

        var root = Canvas(world);
        // The component has to exist before any widget is built, since the buttons below take its
        // methods as their click handlers and the helpers write into its fields.
        var screen = root.AddComponent<LevelSlectionZeltro>();
        screen.mainCam = camGo;
        screen.World1Target = heaven;
        screen.World2Target = hell;
        var table = TextTable.Shared(world.Services.Log);
        var language = SelectionTexts.Language(world);
        // Looks a key up once, at build time. It serves labels that are not put in the slots list,
        // such as the level view titles.
        string Slot(string slot) => table.Get(language, slot);
        // Pairs a text key with the label that shows it. Each key is added for one label; a second
        // label needing the same words gets its text directly instead.
        var slots = new List<(string, UiText)>();

        screen.CoinsValue = Counter(root, "Coins", Yellow, new Vector2(-230, -22));
        screen.TicketsValue = Counter(root, "Tickets", Pink, new Vector2(-24, -22));
        // Counter hands back the value label, so the whole counter is reached through its parent.
        // This relies on the label being a direct child of the counter object.
        screen.Coins = screen.CoinsValue.Transform.Parent!.GameObject;
        screen.Ticket = screen.TicketsValue.Transform.Parent!.GameObject;
        // The timed rewards' place in the bottom left corner, clear of the worlds' pictures in any window.
        var rewardsSlot = Group(root, "TimedRewardsSlot");
        Place(rewardsSlot, new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(196, 120), new Vector2(0f, 0f));
        // Needs both counters to exist already, because their value labels are passed in along
        // with the callback that refreshes the totals.
        screen.Rewards = SelectionRewards.Build(root, rewardsSlot, screen.RefreshTotals, screen.CoinsValue, screen.TicketsValue);
        SelectionRewards.HeaderButtons(screen.Rewards, screen.Coins, screen.Ticket);
        screen.Rewards.CloseHelpKey = StoredKeys.CloseHelp2;

        BuildWorldView(world, root, screen, slots);
        BuildLevelView(root, screen, 1, slots, Slot);
        // The world 1 call creates the shared LevelView, and this one then adds Env2 as a later
        // sibling that would cover it. That is why the move to last place has to wait until both
        // calls are done.
        BuildLevelView(root, screen, 2, slots, Slot);
        // The shared lock, play mark and start button draw over either world's pages.
        screen.LevelView!.Transform.SetAsLastSibling();
        // Built after LevelView has been moved to the end, so the notices become later siblings
        // still and draw over the level pages.
        BuildPrompts(world, root, screen, slots);

        // Hints: the first visit's help, the double-tap hint.
        var help = Hidden(Img(root, "HelpOfLevelObj", Panel, 24).GameObject);
        Place(help, new Vector2(0.5f, 1f), new Vector2(0, -178), new Vector2(640, 56), new Vector2(0.5f, 0.5f));
        var helpText = Text(help, "Text", T(world, SelectionTexts.PickLevel), 26, Color.White, true);
        helpText.Rect.Stretch(16, 6, 16, 6);
        // The hand points at the ticket button from its side, leaving the button's words in view.
        var hand = Hidden(Text(root, "Hand1", "☞", 64, Yellow, true).GameObject);
        Place(hand, new Vector2(0.5f, 0f), new Vector2(-182, 118), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        // Moves 16 units sideways in half a second per pass, then back. The box is 80 wide about
        // its centre, so its right edge runs between x = -142 and x = -126, while the start button
        // is 240 wide at x = 0.
        world.Tweens.MoveAnchored(hand.GetComponent<RectTransform>()!, new Vector2(-166, 118), 0.5f).SetPingPong().SetEase(Ease.EaseInOutSine);
        var doubleTap = Hidden(Img(root, "DoubleClickObj", Panel, 20).GameObject);
        Place(doubleTap, new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(300, 60), new Vector2(1f, 0.5f));
        var doubleText = Text(doubleTap, "Text", T(world, SelectionTexts.DoubleTap), 22, Color.White, true);
        doubleText.Rect.Stretch(12, 4, 12, 4);
        (screen.HelpOfLevelObj, screen.Hand1, screen.DoubleClickObj) = (help, hand, doubleTap);

        // The spread copies the list as it stands now, so a pair added after this call would not
        // reach Language. Keep every helper that fills slots above it.
        Language(root, [.. slots]);
        var focus = new GameObject(world, "Focus").AddComponent<FocusNavigator>();
        // Until Tab (or Up/Down) gives a button the focus, Left/Right page and Enter starts.
        focus.ScreenKeys = LevelSlectionZeltro.ScreenKeys;
    }

    private static void BuildWorldView(World world, GameObject root, LevelSlectionZeltro screen, List<(string, UiText)> slots)
    {
        var view = Group(root, "WorldView");
        var bg = Img(view, "BGWS", new Color(0.05f, 0.08f, 0.2f, 0.35f), 0, false);
        bg.Rect.Stretch();
        screen.BGWS = bg.GameObject;
        // Text from T is resolved here during the build, whereas the labels created with an empty
        // string further down get theirs through the slots list or from the screen component.
        var title = Text(bg.GameObject, "ChooseWorld", T(world, SelectionTexts.ChooseWorld), 44, Color.White, true);
        Place(title.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(700, 70), new Vector2(0.5f, 0.5f));

        var (back, backLabel) = Labelled(view, "BackBtn1", Red, 28, screen.BackToShowroom, new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(180, 64));
        screen.BackBtn1 = back;
        slots.Add(("Back1", backLabel));
        // The two pictures grow in when the screen opens.
        var pictures = Group(view, "WorldSelectionImgs");
        screen.WorldSelectionImgs = pictures;
        // The length of the opening comes from the screen component's constant, so the animation
        // and the code that waits for it can share one value.
        pictures.AddComponent<WorldViewIntro>().Duration = LevelSlectionZeltro.IntroTime;

        for (var w = 1; w <= 2; w++)
        {
            // Anchoring at 30% and 70% of the width keeps the two pictures evenly placed about the
            // middle at any window size.
            var x = w == 1 ? 0.3f : 0.7f;
            var card = Img(pictures, "World" + w + "Img", Color.White, 30);
            // A small 4 by 64 gradient is enough because the card stretches it, and the white
            // tints leave its colours unchanged.
            card.Sprite = new Sprite("World" + w, Texture2D.VerticalGradient("World" + w, 4, 64, w == 1 ? HeavenTop : HellTop, w == 1 ? HeavenBottom : HellBottom), Color.White);
            Place(card.GameObject, new Vector2(x, 0.5f), new Vector2(0, w == 1 ? LevelSlectionZeltro.World1BackHeight : LevelSlectionZeltro.World2BackHeight),
                new Vector2(380, 300), new Vector2(0.5f, 0.5f));
            // The two pictures bob in opposite phase once the opening has played: world 1 up first, world 2 down.
            var bob = card.GameObject.AddComponent<PictureBob>();
            (bob.speed, bob.Ltime, bob.Rtime) = (10f, 1.4f, 1.4f);
            (bob.left, bob.right, bob.case1) = w == 1 ? (true, false, 1) : (false, true, 2);
            // Off from the start, so the bobbing does not disturb the picture's place during the
            // opening.
            bob.Enabled = false;
            var name = Text(card.GameObject, "Name", "", 52, Color.White, true);
            Place(name.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(340, 80), new Vector2(0.5f, 0.5f));
            slots.Add((w == 1 ? "Heaven" : "Hell", name));
            var focus = Hidden(Frame(card.GameObject, "Focus", Yellow, 8));

            var select = PillButton(card.GameObject, "WorldSelectImg" + w, w == 1 ? Green : Orange, "▶", 40, w == 1 ? screen.World1Selected : screen.World2Selected);
            Place(select, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(200, 76), new Vector2(0.5f, 0.5f));
            // The card is stored under two field names per world. Both refer to the same object,
            // so hiding or moving it through one also affects the other.
            if (w == 1)
            {
                (screen.World1Img, screen.WorldSelectionImgs1, screen.WorldSelectImg1, screen.WorldFocus1) = (card.GameObject, card.GameObject, select, focus);
            }
            else
            {
                (screen.World2Img, screen.WorldSelectionImgs2, screen.WorldSelectImg2, screen.WorldFocus2) = (card.GameObject, card.GameObject, select, focus);
                // World 2 starts in its locked look: the play button is off and a dark overlay
                // covers the card. The overlay is a button itself, so a click anywhere on the
                // picture goes to Unlock2Env instead of selecting the world. Showing the world as
                // open means changing both objects.
                select.SetActive(false);
                var locked = Img(card.GameObject, "LockOfLevel2", new Color(0f, 0f, 0f, 0.55f), 30);
                locked.Rect.Stretch();
                locked.GameObject.AddComponent<Button>().Clicked += _ => screen.Unlock2Env();
                Padlock(locked.GameObject, "LockIcon", new Vector2(0.5f, 0f), new Vector2(0, 76), 90);
                screen.LockOfLevel2 = locked.GameObject;
            }
        }
    }

    private static void BuildLevelView(GameObject root, LevelSlectionZeltro screen, int w, List<(string, UiText)> slots, Func<string, string> slot)
    {
        var env = Hidden(Group(root, "Env" + w));
        // The Heaven and Hell keys already belong to the picture names in the slots list, so this
        // title takes its words straight from the table.
        var title = Text(env, "WorldTitle", slot(w == 1 ? "Heaven" : "Hell"), 44, Color.White, true);
        Place(title.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(600, 70), new Vector2(0.5f, 0.5f));
        var (back, backLabel) = Labelled(env, "Back" + w, Red, 28, screen.BackButtonOfLS, new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(180, 64));
        _ = back;
        // The Back2 key is listed for world 1's button alone; world 2's button gets the same words
        // once, here.
        if (w == 1) slots.Add(("Back2", backLabel));
        else backLabel.Text = slot("Back2");

        var pages = new List<GameObject>();
        // All pages share one place and start inactive, so they are meant to be shown one at a
        // time. The list index is one less than the level number: index 0 is the page showing 1.
        for (var p = 0; p < LevelSlectionZeltro.Pages; p++)
        {
            var card = Img(env, "Level" + (p + 1), Color.White, 30);
            card.Sprite = new Sprite("Page" + w, Texture2D.VerticalGradient("Page" + w, 4, 64, w == 1 ? HeavenTop : HellTop, w == 1 ? HeavenBottom : HellBottom), Color.White);
            // The card takes no pointer hits, so it cannot swallow clicks or drags over the
            // level's picture.
            card.RaycastTarget = false;
            Place(card.GameObject, new Vector2(0.3f, 0.5f), new Vector2(0, 0), new Vector2(340, 300), new Vector2(0.5f, 0.5f));
            var number = Text(card.GameObject, "Number", (p + 1).ToString(CultureInfo.InvariantCulture), 120, Color.White, true);
            Place(number.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 150), new Vector2(0.5f, 0.5f));
            card.GameObject.SetActive(false);
            pages.Add(card.GameObject);
        }
        // ArrowClick is told which arrow was pressed by this string, made of the direction and the
        // world number, for example "LeftArrow2". Renaming it means changing the handler too. The
        // arrows sit 240 units either side of the page's centre, 70 beyond the edge of the 340
        // wide card.
        var left = Arrow(env, "LeftArrow" + w, false, () => screen.ArrowClick("LeftArrow" + w), new Vector2(0.3f, 0.5f), new Vector2(-240, 0));
        var right = Arrow(env, "RightArrow" + w, true, () => screen.ArrowClick("RightArrow" + w), new Vector2(0.3f, 0.5f), new Vector2(240, 0));
        left.SetActive(false);
        right.SetActive(false);
        if (w == 1)
        {
            (screen.Env1, screen.Env1Lvls, screen.Env1LeftArrow, screen.Env1RightArrow) = (env, pages, left, right);
            // The open / locked marks, the level number and the start button are shared by both worlds.
            var shared = Hidden(Group(root, "LevelView"));
            // The group hangs from the canvas root and not from Env1, so hiding one world's view
            // does not hide it and world 2 can use it as well.
            screen.LevelView = shared;
            var play = Hidden(Group(shared, "PlayBtns"));
            Place(play, new Vector2(0.3f, 0.5f), new Vector2(0, -70), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
            // The round play mark and the start button below both call SubmittTicket, so a ride
            // can be asked for from either.
            var playIcon = RoundButton(play, "PlayIcon", Green, 110, screen.SubmittTicket);
            playIcon.GetComponent<RectTransform>()!.Stretch();
            var tri = Text(playIcon, "Triangle", "▶", 56, Color.White, true);
            tri.Rect.Stretch(8, 0, 0, 0);
            var lockGroup = Hidden(Img(shared, "LockBtn", new Color(0f, 0f, 0f, 0.5f), 24, false).GameObject);
            // Occupies the same spot as the play mark, so just one of the two should be visible
            // for a given level.
            Place(lockGroup, new Vector2(0.3f, 0.5f), new Vector2(0, -70), new Vector2(260, 120), new Vector2(0.5f, 0.5f));
            Padlock(lockGroup, "LockIcon", new Vector2(0.5f, 1f), new Vector2(0, -38), 62);
            screen.LockLabel = Text(lockGroup, "LockLabel", "", 26, Color.White, true);
            Place(screen.LockLabel.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(240, 40), new Vector2(0.5f, 0.5f));
            (screen.PlayBtns, screen.LockBtn) = (play, lockGroup);

            var levelRow = Img(shared, "LevelRow", Panel, 22).GameObject;
            // The page card ends 150 units below its centre and this row's top edge is at -210 +
            // 28 = -182, which leaves a gap of 32 units between them.
            Place(levelRow, new Vector2(0.3f, 0.5f), new Vector2(0, -210), new Vector2(300, 56), new Vector2(0.5f, 0.5f));
            var lvl = Text(levelRow, "Lvlno", "", 28, Color.White, true);
            Place(lvl.GameObject, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(190, 48), new Vector2(0f, 0.5f));
            lvl.Alignment = TextAnchor.MiddleLeft;
            slots.Add(("Lvlno", lvl));
            screen.LevelNo = Text(levelRow, "LevelNo", "1", 34, Yellow, true);
            Place(screen.LevelNo.GameObject, new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(80, 48), new Vector2(1f, 0.5f));
            // The level's record along the top of its card.
            screen.RecordText = Text(shared, "LevelRecord", "", 18, Ink, true);
            // Spans y = 97 to y = 147, just inside the card's top edge at 150. It starts hidden
            // and empty until the screen component has a record to show.
            Place(screen.RecordText.GameObject, new Vector2(0.3f, 0.5f), new Vector2(0, 122), new Vector2(330, 50), new Vector2(0.5f, 0.5f));
            screen.RecordText.GameObject.SetActive(false);

            var (submit, submitLabel) = Labelled(shared, "SubmittBtn", Green, 28, screen.SubmittTicket, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(240, 96));
            submit.SetActive(false);
            slots.Add(("SubmittTicket", submitLabel));
            screen.SubmittBtn = submit;

            var sparkle = Hidden(Img(shared, "ChangePartical", Color.White.WithAlpha(0.35f), 30, false).GameObject);
            // Measures 360 by 320 around the same centre as the 340 by 300 card, so the flash
            // reaches 10 units past it on every side.
            Place(sparkle, new Vector2(0.3f, 0.5f), Vector2.Zero, new Vector2(360, 320), new Vector2(0.5f, 0.5f));
            sparkle.AddComponent<PageFlash>();
            screen.ChangePartical = sparkle;
        }
        else
        {
            (screen.Env2, screen.Env2Lvls, screen.Env2LeftArrow, screen.Env2RightArrow) = (env, pages, left, right);
        }
    }

    private static void BuildPrompts(World world, GameObject root, LevelSlectionZeltro screen, List<(string, UiText)> slots)
    {
        // Spend-a-ticket prompt.
        var (prompt, panel) = Notice(root, "TicketPopup1", new Vector2(600, 380));
        // Contents go on the inner panel, while the outer object from Notice is what the screen
        // component keeps for showing and closing the prompt.
        var head = Text(panel, "TicketCenter", "", 40, Yellow, true);
        Place(head.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(540, 60), new Vector2(0.5f, 0.5f));
        slots.Add(("TicketCenter", head));
        var ask = Text(panel, "SubmittTicketForRide", "", 30, Color.White, true);
        Place(ask.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(540, 90), new Vector2(0.5f, 0.5f));
        slots.Add(("SubmittTicketForRide", ask));
        // Confirm and cancel are 220 wide and their positions are 240 apart, which leaves 20 units
        // between them.
        var (confirm, confirmLabel) = Labelled(panel, "ConfirmBtn", Green, 30, screen.PlayBtn, new Vector2(0.5f, 0f), new Vector2(120, 70), new Vector2(220, 76));
        slots.Add(("Confirm", confirmLabel));
        var (cancel, cancelLabel) = Labelled(panel, "CancelTicket", Red, 30, screen.CancelTicket, new Vector2(0.5f, 0f), new Vector2(-120, 70), new Vector2(220, 76));
        cancelLabel.Text = T(world, SelectionTexts.Cancel);
        // The spent ticket: two halves drawing apart.
        var cut = Hidden(Group(panel, "TicketCut"));
        // Placed on the same row as the two buttons, at y = 70, so it belongs on screen when they
        // are not.
        Place(cut, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(260, 80), new Vector2(0.5f, 0.5f));
        foreach (var (half, dx, width) in new[] { ("Left", -1f, 150f), ("Right", 1f, 60f) })
        {
            var piece = Img(cut, half, Pink, 12, false);
            // The left half lands at x = -(75 + 4) - 40 = -119 and the stub at (30 + 4) - 40 = -6.
            // Their facing edges are then at -44 and -36, an 8 unit tear. The stub's tween ends at
            // x = 24, y = -14.
            Place(piece.GameObject, new Vector2(0.5f, 0.5f), new Vector2(dx * (width / 2 + 4) + 40 * -1, 0), new Vector2(width, 70), new Vector2(0.5f, 0.5f));
            if (dx < 0)
            {
                var mark = Text(piece.GameObject, "Mark", "-1", 40, Color.White, true);
                mark.Rect.Stretch();
            }
            // The stub tears off and falls a little.
            if (dx > 0) world.Tweens.MoveAnchored(piece.Rect, piece.Rect.AnchoredPosition + new Vector2(30, -14), 0.5f).SetEase(Ease.EaseOutQuad);
        }
        (screen.TicketPopup1, screen.ConfirmBtn, screen.CancelBtn, screen.TicketCut) = (prompt, confirm, cancel, cut);

        // No tickets left.
        var (none, nonePanel) = Notice(root, "YouDontHaveTicketPopUp", new Vector2(560, 300));
        var noneHead = Text(nonePanel, "Head", T(world, SelectionTexts.NoTickets), 34, Color.White, true);
        Place(noneHead.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(500, 100), new Vector2(0.5f, 0.5f));
        // The button object itself is dropped because its click handler is already attached; only
        // the label is still needed, to receive its words.
        var (_, noneClose) = Labelled(nonePanel, "CloseTicket", Blue, 28, screen.CloseTicket, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(200, 70));
        noneClose.Text = TextTable.Shared(world.Services.Log).Get(SelectionTexts.Language(world), "Back2");
        screen.YouDontHaveTicketPopUp = none;

        // World 2 locked.
        var (unlock, unlockPanel) = Notice(root, "UnlockEnvPopup", new Vector2(600, 320));
        var sorry = Text(unlockPanel, "SorryThisWorld", "", 34, Color.White, true);
        Place(sorry.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(540, 100), new Vector2(0.5f, 0.5f));
        slots.Add(("SorryThisWorld", sorry));
        // Leads to UnlockEnvironmentNo2, whereas the lock overlay in the world view calls
        // Unlock2Env, so the two steps have separate handlers.
        var (_, unlockLabel) = Labelled(unlockPanel, "UnlockEnvironmentNo2", Green, 30, screen.UnlockEnvironmentNo2, new Vector2(0.5f, 0f), new Vector2(120, 64), new Vector2(220, 76));
        slots.Add(("Unlock2World", unlockLabel));
        var (_, closeLabel) = Labelled(unlockPanel, "UnlockPopupClose", Red, 30, screen.UnlockPopupClose, new Vector2(0.5f, 0f), new Vector2(-120, 64), new Vector2(220, 76));
        closeLabel.Text = T(world, SelectionTexts.Cancel);
        screen.UnlockEnvPopup = unlock;
    }

    // --- The landscape.

    private static GameObject HeavenIsland(World world, Vector3 at)
    {
        var island = new GameObject(world, "HeavenIsland");
        island.Transform.Position = at;
        Solid(world, "Rock", Primitives.Cylinder(16f, 3f, 40), Color.FromHex("#C9B79C"), new Vector3(0, -1.5f, 0), island.Transform);
        Solid(world, "Grass", Primitives.Cylinder(16.4f, 0.6f, 40), Color.FromHex("#7CCB5A"), new Vector3(0, 0.1f, 0), island.Transform);
        for (var i = 0; i < 6; i++)
        {
            // Six clouds at 60° steps on a circle of radius 21, outside the 16.4 radius of the
            // grass. The parity term alternates their height between -2 and -0.5; cloud 1, for
            // example, sits at about (10.5, -0.5, 18.2) relative to the island.
            var a = i * MathF.PI / 3f;
            var cloud = Solid(world, "Cloud" + i, Primitives.Sphere(3.2f, 12, 8), Color.White, new Vector3(MathF.Cos(a) * 21f, -2f + (i % 2) * 1.5f, MathF.Sin(a) * 21f), island.Transform);
            cloud.Transform.LocalScale = new Vector3(1.6f, 0.7f, 1.1f);
        }
        Ring(world, island, 12f, Color.FromHex("#E84A3C"));
        return island;
    }

    private static GameObject HellIsland(World world, Vector3 at)
    {
        var island = new GameObject(world, "HellIsland");
        island.Transform.Position = at;
        Solid(world, "Basalt", Primitives.Cylinder(16f, 4f, 9), Color.FromHex("#2B2626"), new Vector3(0, -1.5f, 0), island.Transform);
        var lava = Solid(world, "Lava", Primitives.Cylinder(7f, 0.5f, 24), Color.FromHex("#FF5A1F"), new Vector3(0, 0.6f, 0), island.Transform);
        // Depends on Solid having given the object a mesh renderer with a material; without
        // either, this line would throw.
        lava.GetComponent<MeshRenderer>()!.Material!.Emission = new Color(0.8f, 0.25f, 0.05f);
        for (var i = 0; i < 5; i++)
        {
            // Five spires at 72° steps, turned by 0.4 radians so that the first is not on the X
            // axis. Adding the index to the length makes each one unit longer than the last, from
            // 6 to 10.
            var a = i * MathF.Tau / 5f + 0.4f;
            Solid(world, "Spire" + i, Primitives.Cylinder(1.4f, 6f + i, 6), Color.FromHex("#3D3333"), new Vector3(MathF.Cos(a) * 12f, 0.5f, MathF.Sin(a) * 12f), island.Transform);
        }
        Ring(world, island, 12f, Color.FromHex("#F4D03F"));
        return island;
    }

    // A closed loop of rails on an island, for the showcase train.
    private static void Ring(World world, GameObject island, float radius, Color color)
    {
        // All rail pieces go into a single mesh in the island's local space. The colour is carried
        // by the builder's tint, which is why the material below stays white.
        var mb = new Coaster.Runtime.Rendering.MeshBuilder { Tint = color };
        const int pieces = 48;
        for (var i = 0; i < pieces; i++)
        {
            var a = i * MathF.Tau / pieces;
            var p = new Vector3(MathF.Cos(a) * radius, 0.7f, MathF.Sin(a) * radius);
            var tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Half the length of one piece. At radius 12 the spacing is 2π × 12 / 48 = 1.57, and
            // 0.55 of it gives 0.86 each way, so a piece is 1.73 long. The 10% of overlap helps
            // close the joints between straight boxes laid on a curve.
            var half = tangent * (MathF.Tau * radius / pieces * 0.55f);
            // The two boxes lie at plus and minus Gauge from the centre line, so the rails are
            // twice Gauge apart.
            mb.Box(p + outward * Tracks.TrackBuilder.Gauge, outward * 0.1f, Vector3.UnitY * 0.1f, half);
            mb.Box(p - outward * Tracks.TrackBuilder.Gauge, outward * 0.1f, Vector3.UnitY * 0.1f, half);
        }
        var go = new GameObject(world, "ShowcaseTrack", island.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("ShowcaseTrack");
        r.Material = new Material("ShowcaseTrack", Color.White);
    }

    // The chosen train circles the first island.
    private static void Showcase(World world, GameObject island)
    {
        var trains = TrainBuilder.Trains;
        // The choice is read through storage, with the current selection passed along, and written
        // back to the static field so that other screens see the same train.
        Menupage.Engineselected = LevelSlectionZeltro.ChosenTrain(world.Services.Storage, Menupage.Engineselected);
        // Guards the list lookup without altering the stored choice: with three trains, a saved 7
        // shows index 2. The list must not be empty, because Clamp throws when its upper bound is
        // below its lower one.
        var index = Math.Clamp(Menupage.Engineselected, 0, trains.Count - 1);
        var pivot = new GameObject(world, "ShowcasePivot", island.Transform);
        pivot.Transform.LocalPosition = Vector3.Zero;
        var model = ShowroomModel.Build(world, trains[index], pivot.Transform);
        var ride = pivot.AddComponent<ShowcaseRide>();
        // Radius 12 and height 0.7 repeat the values used to lay the rails in Ring. Change them
        // together, or the train leaves its track.
        ride.Radius = 12f;
        ride.Model = model;
        ride.Height = 0.7f;

        // The opening: the same train drives in along a straight to where the loop starts, then the loop takes over.
        var lane = new GameObject(world, "IntroLane", island.Transform);
        // The lane's origin is the loop's point at angle 0, where the track runs along Z. A cart
        // approaching along Z therefore meets the curve without a turn, and reaches it when its
        // local position is zero.
        lane.Transform.LocalPosition = new Vector3(ride.Radius, ride.Height + TrackBuilder.RideHeight, 0f);
        var intro = new GameObject(world, "IntroCart", lane.Transform);
        intro.Transform.LocalPosition = new Vector3(0f, 0f, -IntroRun);
        // A second copy of the model, used for the drive in, so the looping train can wait in its
        // own place.
        ShowroomModel.Build(world, trains[index], intro.Transform);
        var move = intro.AddComponent<LevelSlectionFirstCartMoveAnim>();
        move.AllCarts = pivot;
        // The looping train stays hidden until the opening cart, which holds it as AllCarts, hands
        // over. Without that handover the loop would remain empty.
        pivot.SetActive(false);
    }

    /// <summary>How far the opening train drives before it joins the loop (1 s at its speed).</summary>
    public const float IntroRun = 100f;
}
