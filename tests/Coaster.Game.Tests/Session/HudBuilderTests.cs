/*
 * Starts a level through LevelFixture and inspects the HUD it gets: whether the controller's
 * references are filled, how the lever and switch are set up, and where the controls lie on
 * screen. The drag test goes through the host's pointer calls, so it covers the path from a screen
 * position to the lever value. Statics are reset before each test because state such as
 * Controlsdrag.Dragvalue is shared by the whole process.
 */
using System.Reflection;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.LevelSession;

[Collection("GameStatics")]
public sealed class HudBuilderTests
{
    public HudBuilderTests() => LevelFixture.ResetStatics();

    [Fact]
    public void Every_configured_object_and_text_of_the_controller_is_wired()
    {
        var level = new LevelFixture();
        var ui = level.Ui;
        // Reflection picks up every public instance field of these two types, so a field added to
        // UIcontrol later is checked without touching this test. MainCam is the one exception. The
        // names are collected first, so a failure lists all the unwired fields at once.
        var missing = typeof(UIcontrol).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(GameObject) || f.FieldType == typeof(UiText))
            .Where(f => f.Name is not nameof(UIcontrol.MainCam))
            .Where(f => f.GetValue(ui) == null)
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(missing);
        Assert.True(ui.HelpObj.Count >= 12);
        Assert.All(ui.HelpObj, h => Assert.NotNull(h));
        Assert.NotNull(ui.Soundmanager!.GetComponent<Coaster.Runtime.Audio.AudioSource>());
        Assert.NotNull(ui.PausePopUpAnim!.GetComponent<Animator>());
        Assert.NotNull(ui.CoinsPopUp!.GetComponent<Animator>());
        Assert.NotNull(ui.TicketPopup!.GetComponent<Animator>());
    }

    [Fact]
    public void The_lever_set_carries_the_lever_with_its_bars_and_the_switch_rests_centred()
    {
        var level = new LevelFixture();
        var drag = level.Ui.Verticalset!.GetComponent<Controlsdrag>();
        Assert.NotNull(drag);
        var speed = drag!.verticalScrollBar!.GetComponent<Bar>()!;
        var sw = drag.HorizontalScrollBar!.GetComponent<Bar>()!;
        Assert.Equal(BarDirection.BottomToTop, speed.Direction);
        Assert.Equal(BarDirection.LeftToRight, sw.Direction);
        // The lever rests at the bottom, which is no drive, while the switch rests at 0.5, halfway
        // between left and right.
        Assert.Equal(0f, speed.Value);
        Assert.Equal(0.5f, sw.Value);
        // The drag component sits on the vertical set, yet its switch bar must belong to the
        // horizontal set.
        Assert.True(drag.HorizontalScrollBar.Transform.IsChildOf(level.Ui.Horizontalset!.Transform));
        Assert.NotNull(drag.Button);
    }

    [Fact]
    public void Dragging_the_lever_drives_and_holding_stop_pulls_it_back()
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        var bar = level.Ui.Verticalset!.GetComponent<Controlsdrag>()!.verticalScrollBar!;
        var rect = bar.GetComponent<RectTransform>()!.DrawnRect;
        var canvas = bar.GetComponent<RectTransform>()!.Canvas!;
        level.Host.PointerDown(canvas.CanvasToScreen(rect.Center));
        level.Host.Frame();
        // The bar runs from bottom to top, so moving from its centre to the upper edge asks for
        // nearly full value.
        level.Host.PointerMove(canvas.CanvasToScreen(new System.Numerics.Vector2(rect.Center.X, rect.Max.Y)));
        level.Host.RunFrames(3);
        Assert.True(Controlsdrag.Dragvalue > 0.9f);
        level.Host.PointerUp();
        level.Host.Frame();

        var stop = level.World.Ui.ScreenCenterOf("StopBtn")!.Value;
        level.Host.PointerDown(stop);
        // StopBool lasts only while the pointer is down; holding it also returns the bar to 0,
        // although the lever was left above 0.9.
        level.Host.RunFrames(3);
        Assert.True(Controlsdrag.Obj!.StopBool);
        Assert.Equal(0f, bar.GetComponent<Bar>()!.Value);
        level.Host.PointerUp();
        level.Host.Frame();
        Assert.False(Controlsdrag.Obj.StopBool);
    }

    [Fact]
    public void Touch_controls_are_big_on_screen_and_never_overlap()
    {
        var level = new LevelFixture();
        level.RunTo(5.5);
        var ui = level.Ui;
        // These three are switched on by hand so that they are measured together with the controls
        // already showing.
        ui.Retrybtn!.SetActive(true);
        ui.Camplus!.SetActive(true);
        ui.Camminus!.SetActive(true);
        // The level number is measured by its parent, the element that holds the text, not by the
        // text itself.
        var controls = new[] { ui.Pausebtn, ui.Retrybtn, ui.CameraBtn, ui.Camplus, ui.Camminus, ui.StopBtn, ui.Verticalset, ui.Horizontalset, ui.Coins, ui.Ticket, ui.Timertext!.GameObject, ui.LevelNum!.GameObject.Transform.Parent!.GameObject };
        var rects = controls.Select(c => (c!.Name, Rect: c.GetComponent<RectTransform>()!.DrawnRect)).ToList();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.Width >= 60 && r.Height >= 60, name + " is too small to touch");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720, name + " leaves the screen");
        }
        // Starting j at i + 1 compares each pair once: 12 controls make 66 pairs.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // The comparisons are strict, so controls that only share an edge pass: one ending
                // at x = 100 and the next starting there do not overlap.
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, rects[i].Name + " overlaps " + rects[j].Name);
            }
    }

    [Fact]
    public void The_pickup_coin_and_the_counters_share_one_frame_of_reference()
    {
        var level = new LevelFixture();
        var ui = level.Ui;
        // Anchored positions can be compared or animated between elements only under the same
        // parent with the same anchors and pivot. These checks keep that true for the coin and the
        // counters.
        Assert.Same(ui.MiddleCoin!.Transform.Parent, ui.CoinsValue!.Transform.Parent!.Parent);
        Assert.Same(ui.MiddleCoin.Transform.Parent, ui.TicketsValue!.Transform.Parent!.Parent);
        var middle = ui.MiddleCoin.GetComponent<RectTransform>()!;
        var coins = ui.Coins!.GetComponent<RectTransform>()!;
        Assert.Equal(middle.AnchorMin, coins.AnchorMin);
        Assert.Equal(middle.Pivot, coins.Pivot);
        Assert.Equal(new System.Numerics.Vector2(0, -145), middle.AnchoredPosition);
        Assert.False(ui.MiddleCoin.GetComponent<Image>()!.Enabled);
    }
}
