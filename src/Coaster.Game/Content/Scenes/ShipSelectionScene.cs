/*
 * Builds the train showroom's world in one pass: hall and track, row of trains, orbit camera, then
 * the canvas with its controls, hints, notices and reward pop-ups. Nothing here runs the screen
 * afterwards; the builder creates objects and hands them to an UpgradeScript, the hub that the
 * buttons call back into. The lists given to that script share one index, the train's place in
 * TrainBuilder.Trains, so they must stay the same length and order. Build order matters on the
 * canvas, where later children lie over earlier ones, and wherever a step uses an object or
 * callback from a step before it.
 */
using System.Numerics;
using Coaster.Game.Cameras;
using Coaster.Game.Content.Trains;
using Coaster.Game.Content.Ui;
using Coaster.Game.Localisation;
using Coaster.Game.Progression;
using Coaster.Game.State;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;
using static Coaster.Game.Content.Scenes.SelectionParts;
using static Coaster.Game.Content.Ui.UiKit;

namespace Coaster.Game.Content.Scenes;

/// <summary>
/// "ShipSelection": the train showroom. All fourteen trains stand in a row on a straight track in a
/// hall; the row rolls so the train on show stands at the viewing spot, where an orbit camera looks at
/// it. The screen's controls sit round the edges so the train stays in view.
/// </summary>
public static class ShipSelectionScene
{
    /// <summary>
    /// Also the key under which the scene's look is found, since Lit passes it to SceneLook.Of;
    /// renaming it needs the same change in scenes.json.
    /// </summary>
    public const string SceneName = "ShipSelection";

    /// <summary>Distance between neighbouring trains of the row: more than the longest train.</summary>
    public const float RowSpacing = 30f;

    public static void Build(World world)
    {
        // Lit sets only sky, fog, ambient light and sun, unlike SceneOpening.Ui, so the state
        // objects here and the camera further down have to be made by this method itself.
        StateObjects.Create(world);
        SceneOpening.Lit(world, SceneName);

        // The viewing spot at the origin; the row runs along z.
        Solid(world, "Floor", Primitives.Plane(400f, 400f, 4), Color.FromHex("#3B3F52"), new Vector3(0, -0.05f, 0));
        var turntable = Solid(world, "Turntable", Primitives.Cylinder(9f, 0.1f, 48), Color.FromHex("#7D6A3A"), new Vector3(0, -0.02f, 0));
        // Solid gives each object a renderer with its own new material, so neither lookup can be
        // null and the glow stays on the turntable alone.
        turntable.GetComponent<MeshRenderer>()!.Material!.Emission = new Color(0.05f, 0.04f, 0.01f);
        var track = StraightTrack(world);

        var spot = new GameObject(world, "ViewingSpot");
        // Raised 1.6 above the track so the camera circles a point at that height instead of the
        // ground. The same object carries the ColliderCheck that the moving row gets as its stop.
        spot.Transform.Position = new Vector3(0, 1.6f, 0);
        var stop = spot.AddComponent<ColliderCheck>();

        var row = new GameObject(world, "AllCarts");
        var carts = new List<GameObject?>();
        var trains = TrainBuilder.Trains;
        for (var i = 0; i < trains.Count; i++)
        {
            var slot = new GameObject(world, "Slot" + (i + 1), row.Transform);
            // Positions are local to the row, so moving the one parent moves every train. The
            // third train (i = 2) sits at z = -60 and reaches the viewing spot when the row stands
            // at z = +60.
            slot.Transform.LocalPosition = new Vector3(0, 0, -i * RowSpacing);
            slot.Tag = "Cart";
            ShowroomModel.Build(world, trains[i], slot.Transform);
            // Added in train order, so carts[i] holds trains[i]; the camera script and the screen
            // below are both filled from this list.
            carts.Add(slot);
        }
        var moving = row.AddComponent<MovingCarts>();
        // Must equal the step used to place the slots above, or the row and its trains would
        // disagree about where each stop is.
        moving.Spacing = RowSpacing;
        moving.Stop = stop;

        var camera = SceneOpening.MainCamera(world);
        var camGo = camera.GameObject;
        camera.FieldOfView = 50f;
        camera.FarClip = 400f;
        var orbit = camGo.AddComponent<CameraMove>();
        orbit.target = spot;
        orbit.canDrag = true;
        // The starting values set below lie inside these limits: distance 24 within 16 to 32, y 14
        // within 5 to 45, x 135 within 60 to 220. Keep them inside when changing either side.
        orbit.minDistance = 16f;
        orbit.maxDistance = 32f;
        orbit.distance = 24f;
        orbit.pinchSpeed = 4f;
        orbit.yMinLimit = 5;
        orbit.yMaxLimit = 45;
        orbit.xLimMin = 60;
        orbit.xLimMax = 220;
        orbit.newXValue = 120f;
        orbit.x = 135f;
        orbit.y = 14f;
        // The same angles as orbit.y and orbit.x just above, pitch first and then yaw; change both
        // together.
        camGo.Transform.Rotation = Runtime.Scenes.MathUtil.Euler(14f, 135f, 0f);
        // Called only once the target, distance and angles are set, since it takes no arguments
        // and has just those fields to work from.
        orbit.Place();
        var slots = camGo.AddComponent<upgradeCameraScript>();
        for (var i = 0; i < trains.Count; i++) slots.camPos.Add(carts[i]!);

        var root = Canvas(world);
        var screen = root.AddComponent<UpgradeScript>();
        screen.AllCarts = row;
        screen.StraightTrack = track;
        screen.cartsObj = carts;
        // Names, prices and framing distances are drawn from trains in list order, so one index
        // reads the same train in each of them and in cartsObj.
        screen.RollerCoasterNames = trains.Select(t => t.Name).ToList();
        screen.truckPrice = trains.Select(t => t.Price).ToList();
        // Grows with the model so long trains are viewed from further back: a length of 10 gives 2
        // + 10.5 = 12.5, a length of 20 gives 23.
        screen.frameDistance = trains.Select(t => 2f + 1.05f * ShowroomModel.Length(t)).ToList();
        // Most buttons share this one handler, and the string is all that tells them apart, so it
        // must match the name onButtonClick expects.
        void Click(string name) => screen.onButtonClick(name);

        // Header: back, the train's name and facts, coins and tickets.
        var (back, backLabel) = Labelled(root, "BackButton", Red, 28, () => Click("BackButton"), new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(180, 64));
        _ = back;
        // Pills are 190 wide and hang from their right edge: tickets cover 24 to 214 from the
        // right side, coins 230 to 420, which leaves a gap of 16.
        screen.CoinsValue = Counter(root, "Coins", Yellow, new Vector2(-230, -22));
        screen.TicketsValue = Counter(root, "Tickets", Pink, new Vector2(-24, -22));

        // The counters end 78 below the top (22 + 56) and this card starts at 88, so they stay
        // apart even when a narrow window brings them over each other.
        var nameCard = Img(root, "NameCard", Panel, 26);
        // Below the header row, so narrow windows keep the counters clear of it.
        Place(nameCard.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -88), new Vector2(520, 110), new Vector2(0.5f, 1f));
        screen.RollerCoasterName = Text(nameCard.GameObject, "RollerCoasterName", "", 44, Color.White, true);
        Place(screen.RollerCoasterName.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -38), new Vector2(480, 56), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < trains.Count; i++)
        {
            // Each train gets its own line, all laid on the same place, so only one may be active
            // at a time; the first train's starts visible.
            var info = Text(nameCard.GameObject, "TruckInfo" + (i + 1),
                SelectionTexts.Format(world, SelectionTexts.Cars, trains[i].Cars), 26, Yellow, false);
            Place(info.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(460, 36), new Vector2(0.5f, 0.5f));
            info.GameObject.SetActive(i == 0);
            screen.truckInfo.Add(info.GameObject);
        }

        // Carousel arrows at the screen's sides.
        screen.arrowBtn.Add(Arrow(root, "leftArrow", false, () => Click("leftArrow"), new Vector2(0f, 0.5f), new Vector2(80, 0)));
        // Second in arrowBtn, after the left arrow: index 0 is left, index 1 is right.
        screen.arrowBtn.Add(Arrow(root, "rightArrow", true, () => Click("rightArrow"), new Vector2(1f, 0.5f), new Vector2(-80, 0)));

        // Bottom: price or label above the play group (an owned train) or the buy group (a locked one).
        var priceCard = Img(root, "PriceCard", Panel, 24);
        // Centred at 132 and 60 high, the card spans 102 to 162, just above the play and buy
        // buttons, which end at 100 (60 + 40).
        Place(priceCard.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 132), new Vector2(300, 60), new Vector2(0.5f, 0.5f));
        var coin = Img(priceCard.GameObject, "CoinIcon", Yellow, 16, false);
        Place(coin.GameObject, new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(32, 32), new Vector2(0f, 0.5f));
        screen.truckPriceText = Text(priceCard.GameObject, "truckPriceText", "", 32, Color.White, true);
        // The inset of 56 keeps the figure clear of the coin, which ends at 18 + 32 = 50.
        screen.truckPriceText.Rect.Stretch(56, 4, 16, 4);

        // Made after the header and arrows but before the play and buy groups, so it covers the
        // former and lies under the latter.
        var fade = Img(root, "Fade", Color.Black, 0, false);
        fade.Rect.Stretch();
        var playGroup = Group(root, "PlayGroup");
        var (_, playLabel) = Labelled(playGroup, "playBtn", Green, 36, () => Click("playBtn"), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 80));
        // Its button has the same place and size as the play button, so the two groups are
        // alternatives and should not show together.
        var buyGroup = Group(root, "BuyGroup");
        var (_, buyLabel) = Labelled(buyGroup, "buyBtn", Orange, 36, () => Click("buyBtn"), new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 80));
        buyLabel.Text = T(world, SelectionTexts.Buy);
        var overlay1 = Hidden(Img(root, "LeavingDim", Dim).GameObject);
        overlay1.GetComponent<Image>()!.Rect.Stretch();
        var overlay2 = Hidden(Group(root, "LeavingBlock"));
        // The list carries no names, so position is the only key: 0 fade, 1 play group, 2 buy
        // group, 3 leaving dim, 4 leaving block. Append new entries instead of inserting them.
        screen.upgradeUI.AddRange([fade.GameObject, playGroup, buyGroup, overlay1, overlay2]);

        // Unlock by videos, to the right of the buy button.
        var videos = Img(root, "VideoCount", Panel, 24).GameObject;
        Place(videos, new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(330, 150), new Vector2(1f, 0f));
        screen.videoCountOBJ = videos;
        screen.videoad_count_text = Text(videos, "videoad_count_text", "", 24, Color.White, true);
        Place(screen.videoad_count_text.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(300, 64), new Vector2(0.5f, 0.5f));
        var (_, watchLabel) = Labelled(videos, "RewardWatch", Pink, 26, () => Click("RewardWatch"), new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(240, 58));
        watchLabel.Text = T(world, SelectionTexts.WatchVideo);
        // The key that does the same, for a player on the keyboard.
        var spaceHint = Text(videos, "SpaceHint", T(world, SelectionTexts.SpaceWatch), 20, Color.White.WithAlpha(0.75f), false);
        Place(spaceHint.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(310, 24), new Vector2(0.5f, 0.5f));

        // Left corner: the prize wheel's and the timed rewards' places, and the promoted game's download.
        var wheelSlot = Group(root, "WheelSlot");
        // Covers heights 24 to 174; the rewards slot starts at 190, 16 above it.
        Place(wheelSlot, new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(150, 150), new Vector2(0f, 0f));
        var rewardsSlot = Group(root, "TimedRewardsSlot");
        // Stacked on the wheel's from the bottom, so a wide window's shorter canvas cannot push them together.
        Place(rewardsSlot, new Vector2(0f, 0f), new Vector2(24, 190), new Vector2(200, 120), new Vector2(0f, 0f));
        var (download, downloadLabel) = Labelled(root, "downloadNowBtn", Blue, 22, screen.showdownloadNowBtn, new Vector2(0f, 0f), new Vector2(280, 54), new Vector2(220, 60));
        downloadLabel.Text = T(world, SelectionTexts.DownloadReward);
        // Offered only when the promotion named a game to download; its picture, when it came, is the button's face.
        download.SetActive(Promotion.ReadXML.downloadNow_gotolink is { Length: > 0 });
        // Tested apart from the link, because a link can come without a picture; the button then
        // shows its text alone.
        if (Promotion.ReadXML.downloadTexture is { } picture)
        {
            var face = Img(download, "crosspromo1", Color.White, 12, false);
            face.Sprite = new Sprite("crosspromo1", picture, Color.White);
            Place(face.GameObject, new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(48, 48), new Vector2(0f, 0.5f));
        }
        screen.downloadNowBtn = download;
        screen.rateMeText = Text(root, "rateMeText", "", 20, Color.White.WithAlpha(0.8f), false);
        // Centred over the download button, whose top edge is at 84 (54 + 30); this text begins at
        // 85 (100 - 15).
        Place(screen.rateMeText.GameObject, new Vector2(0f, 0f), new Vector2(280, 100), new Vector2(260, 30), new Vector2(0.5f, 0.5f));

        // Swipe tutorial.
        var help = Hidden(Img(root, "UpgradeHelpObj", Panel, 26).GameObject);
        Place(help, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(460, 120), new Vector2(0.5f, 0.5f));
        // The tutorial has two steps built in one panel. Hand1, Text1 and the right arrow start
        // active, and Hand2, Text2 and the left arrow start hidden, so showing the panel opens on
        // the first step.
        var hand1 = Text(help, "Hand1", "☞", 64, Yellow, true);
        Place(hand1.GameObject, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var text1 = Text(help, "Text1", "", 30, Color.White, true);
        Place(text1.GameObject, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(320, 110), new Vector2(0.5f, 0.5f));
        var hand2 = Hidden(Text(help, "Hand2", "☜", 64, Yellow, true).GameObject);
        Place(hand2, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var text2 = Text(help, "Text2", "", 30, Color.White, true);
        Place(text2.GameObject, new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(320, 110), new Vector2(0.5f, 0.5f));
        // The two texts overlap (-110 to 210 and -210 to 110 from the middle), so they must not be
        // active together.
        text2.GameObject.SetActive(false);
        var hintLeft = Hidden(Text(help, "LeftArrow", "◀", 40, Color.White, true).GameObject);
        Place(hintLeft, new Vector2(0f, 0f), new Vector2(30, 24), new Vector2(50, 40), new Vector2(0.5f, 0.5f));
        var hintRight = Text(help, "RightArrow", "▶", 40, Color.White, true).GameObject;
        Place(hintRight, new Vector2(1f, 0f), new Vector2(-30, 24), new Vector2(50, 40), new Vector2(0.5f, 0.5f));
        (screen.UpgradeHelpObj, screen.Hand1, screen.Text1, screen.Hand2, screen.Text2, screen.LeftArrow, screen.RightArrow) =
            (help, hand1.GameObject, text1.GameObject, hand2, text2.GameObject, hintLeft, hintRight);

        // Not enough coins.
        var (poor, poorPanel) = Notice(root, "DontHaveEnoughCoins", new Vector2(520, 260));
        var poorText = Text(poorPanel, "Message", T(world, SelectionTexts.NotEnoughCoins), 36, Color.White, true);
        Place(poorText.GameObject, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(460, 80), new Vector2(0.5f, 0.5f));
        var (_, poorClose) = Labelled(poorPanel, "DontEnoughCoinClose", Blue, 28, screen.DontEnoughCoinClose, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(200, 64));
        // The layer is kept, not the panel, because showing or hiding it takes the dim and the
        // panel with it.
        screen.DontHaveEnoughCoins = poor;

        // The social and rating rewards, opened from the header.
        var front = new FrontTexts(world);
        var (shareBtn, shareLabel) = Labelled(root, "ShareBtn", FrontKit.Purple, 24, () => Click("ShareBtn"), new Vector2(1f, 1f), new Vector2(-124, -122), new Vector2(200, 60));
        shareLabel.Text = front["ShareTitle"];
        _ = shareBtn;
        screen.SharePopUp = SharePopupBuilder.Build(root, front, screen.WatchVideoEarnCoinsBtn);
        // Hooked up so that a share reward reaches the coin and ticket counters when it is paid.
        screen.SharePopUp.Paid += screen.RefreshTotals;

        // The timed rewards' pop-ups and the wheel's page last, over the hints and notices.
        var corner = SelectionRewards.Build(root, rewardsSlot, screen.RefreshTotals, screen.CoinsValue, screen.TicketsValue);
        // Counter returns the number's text, so its parent is the whole pill; that is what becomes
        // the header button.
        SelectionRewards.HeaderButtons(corner, screen.CoinsValue.Transform.Parent!.GameObject, screen.TicketsValue.Transform.Parent!.GameObject);
        corner.CloseHelpKey = StoredKeys.CloseHelp;
        // Both must be listed because the track is a separate object, not a child of the row.
        corner.HiddenWhileOpen.AddRange([row, track]);
        // This screen's coin video pays its own amount.
        corner.CoinsVideoOverride = screen.WatchVideoEarnCoinsBtn;
        (screen.Coins, screen.Ticket, screen.PopUpBg, screen.CloseHelp) = (corner.Coins, corner.Ticket, corner.PopUpBg, corner.CloseHelp);
        (screen.CoinsPopUp, screen.CoinsBtns, screen.TicketPopup, screen.TicketBtns) = (corner.CoinsPopUp, corner.CoinsBtns, corner.TicketPopup, corner.TicketBtns);
        // Needs the screen's callbacks and the slot placed earlier; its canvas and model are
        // handed to the screen just below.
        var wheel = SelectionRewards.Wheel(root, wheelSlot, screen.onButtonClick, screen.RefreshTotals, screen.WatchVideoForSpin);
        (screen.fortuneWheel, screen.fortuneWheelModel, screen.Rewards) = (wheel.SpinCanvas, wheel.SpinModel, corner);

        LinkNoticeBuilder.Build(root, front, 230f);
        var focus = new GameObject(world, "Focus").AddComponent<FocusNavigator>();
        // Until Tab (or Up/Down) gives a button the focus, Left/Right roll the row and Enter plays or buys.
        focus.ScreenKeys = UpgradeScript.ScreenKeys;
        // Fills the labels that were created with empty text. Slots are looked up by string, so
        // "SwipeRigth" must keep this spelling.
        Language(root, ("SwipeRigth", text1), ("SwipeLeft", text2), ("BackShip", backLabel), ("PlayBtn", playLabel));
        // The BackShip slot already points at the header's back label, so this button takes the
        // same word straight from the text table.
        poorClose.Text = TextTable.Shared(world.Services.Log).Get(SelectionTexts.Language(world), "BackShip");
    }

    // Rails along the row, from behind the last train to in front of the spot.
    private static GameObject StraightTrack(World world)
    {
        var track = new GameObject(world, "StraightTrack");
        // One spacing more than there are trains, plus 60 to spare: 14 trains give 30 * 15 + 60 =
        // 510.
        var length = RowSpacing * (StoredKeys.TrainCount + 1) + 60f;
        // Puts the front end at z = 40 whatever the length. For 510 the middle is -215, so the
        // rails run from 40 to -470, past the last of 14 trains at -390.
        var middle = -length / 2f + 40f;
        // Rails and sleepers go into one mesh; Tint colours the boxes added after it is set, so it
        // is changed between the two loops.
        var rails = new Coaster.Runtime.Rendering.MeshBuilder { Tint = Color.FromHex("#D0D4DC") };
        foreach (var x in (float[])[-Tracks.TrackBuilder.Gauge, Tracks.TrackBuilder.Gauge])
            rails.Box(new Vector3(x, 0.15f, middle), new Vector3(0.14f, 0.14f, length));
        rails.Tint = Color.FromHex("#6B4E34");
        // Starts at the rails' front end and stops before their far end, one sleeper every 1.6,
        // about 319 for a length of 510.
        for (var z = 40f; z > 40f - length; z -= 1.6f)
            rails.Box(new Vector3(0, 0.04f, z), new Vector3(1.7f, 0.08f, 0.3f));
        var r = track.AddComponent<MeshRenderer>();
        r.Mesh = rails.Build("ShowroomRails");
        // White, so that the tints given to the boxes are not coloured over by the material.
        r.Material = new Material("ShowroomRails", Color.White);
        return track;
    }
}
