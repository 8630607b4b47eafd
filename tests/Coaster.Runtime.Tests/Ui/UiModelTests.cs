/*
 * Tests the canvas UI model without a window: how rectangles are laid out and scaled, and how
 * pointer input reaches buttons and bars. Layout tests set anchors, sizes or the world's screen
 * size and read the resulting rectangles straight back, with no frame run in between. Input tests
 * go through the headless host, which queues pointer changes that take effect when a frame runs.
 * World, host and canvas are shared by the helpers, and xUnit builds a new instance per test case,
 * so nothing carries over.
 */
using System.Numerics;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Tests.Ui;

public sealed class UiModelTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;

    /// <summary>
    /// The canvas must exist before Element is called without a parent, since that call hangs the
    /// new object under the canvas.
    /// </summary>
    public UiModelTests()
    {
        _host = new HeadlessHost(_world);
        _canvas = new GameObject(_world, "Canvas").AddComponent<Canvas>();
    }

    private T Element<T>(string name, Transform? parent = null) where T : Component, new() =>
        new GameObject(_world, name, parent ?? _canvas.Transform).AddComponent<T>();

    /// <summary>
    /// A frame runs after the press and another after the release, so the UI sees them as two
    /// separate states; with a single frame at the end the press could go unnoticed.
    /// </summary>
    private void Click(Vector2 screen)
    {
        _host.PointerDown(screen);
        _host.Frame();
        _host.PointerUp();
        _host.Frame();
    }

    /// <summary>
    /// In the fourth row the anchors span the whole canvas, so the size delta is added to 1280x720,
    /// giving 1240x660. The pivot lands at (640 - 5, 360 + 10) = (635, 370), and half the size back
    /// from there is (15, 40).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts() => new()
    {
        // anchorMin, anchorMax, pivot, size delta, anchored position -> rectangle on a 1280x720 canvas
        { new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-10, -10), new Rect(1070, 610, 200, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(50, 60), new(5, 7), new Rect(5, 7, 50, 60) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), new(0, 0), new Rect(590, 310, 100, 100) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -60), new(-5, 10), new Rect(15, 40, 1240, 660) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 80), new(0, 0), new Rect(0, 640, 1280, 80) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        var rt = Element<RectTransform>("e");
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;

        Assert.Equal(expected, rt.LayoutRect);
    }

    [Fact]
    public void Stretch_keeps_its_margins_and_children_follow_the_parent()
    {
        // The margins run left, bottom, right, top: 1280 - 10 - 30 = 1240 and 720 - 20 - 40 = 660.
        // The child hangs from the panel's lower right corner (1250, 20), so its right edge is at
        // 1245 and its bottom at 25.
        var panel = Element<RectTransform>("panel").Stretch(10, 20, 30, 40);
        var child = Element<RectTransform>("child", panel.Transform).Anchor(new Vector2(1, 0), new Vector2(100, 50), new Vector2(-5, 5));

        Assert.Equal(new Rect(10, 20, 1240, 660), panel.LayoutRect);
        Assert.Equal(new Rect(1145, 25, 100, 50), child.LayoutRect);
    }

    [Fact]
    public void Canvas_scales_to_another_window_keeping_edge_anchored_elements_at_the_edge()
    {
        _world.Input.ScreenSize = new Vector2(1920, 1080);
        Assert.Equal(1.5f, _canvas.ScaleFactor, 1e-5f);
        Assert.Equal(new Vector2(1280, 720), _canvas.Size);

        // A wider window: width and height are matched half and half.
        _world.Input.ScreenSize = new Vector2(2560, 720);
        // The width ratio is 2 and the height ratio 1; an even match on a logarithmic scale gives
        // sqrt(2 * 1), not the average 1.5.
        var scale = _canvas.ScaleFactor;
        Assert.Equal(MathF.Sqrt(2f), scale, 1e-4f);
        var corner = Element<Image>("corner");
        corner.Rect.Anchor(new Vector2(1, 1), new Vector2(100, 100), new Vector2(-10, -10));
        var screenMax = _canvas.CanvasToScreen(corner.Rect.DrawnRect.Max);
        Assert.Equal(2560f - 10f * scale, screenMax.X, 0.01f);
        Assert.Equal(720f - 10f * scale, screenMax.Y, 0.01f);
    }

    [Fact]
    public void Element_under_a_plain_group_is_laid_out_in_the_canvas()
    {
        // At this window shape the canvas is no longer 1280x720, so a layout that fell back to the
        // reference size would miss the expected corner.
        _world.Input.ScreenSize = new Vector2(2560, 720);
        var group = new GameObject(_world, "group", _canvas.Transform);
        var corner = Element<RectTransform>("corner", group.Transform).Anchor(new Vector2(1, 1), new Vector2(100, 100), Vector2.Zero);

        Assert.Equal(_canvas.Size, corner.LayoutRect.Max);
    }

    [Fact]
    public void Scaled_parent_shrinks_its_children_about_its_pivot()
    {
        var popup = Element<Image>("popup");
        popup.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        var button = Element<Image>("button", popup.Transform);
        button.Rect.Anchor(new Vector2(1, 1), new Vector2(100, 100), Vector2.Zero);
        // DrawnRect includes the parent's scale. Unscaled, the button spans (740, 460) to (840,
        // 560); its near corner is 100 units from the centre on both axes, so halving puts it at
        // (690, 410).
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        // The button's corner sits 200 units right of and above the pop-up's centre (640, 360); halved: 100.
        Assert.Equal(new Rect(690, 410, 50, 50), button.Rect.DrawnRect);
    }

    [Fact]
    public void Hit_test_finds_the_topmost_element_and_a_panel_blocks_the_button_beneath()
    {
        var button = Element<Button>("Play");
        var image = button.GameObject.AddComponent<Image>();
        var clicks = new List<string>();
        button.Clicked += clicks.Add;
        // Created after the button under the same parent, the panel is drawn over it and takes the
        // hit.
        var panel = Element<Image>("Panel");
        panel.Rect.Stretch();
        var at = _canvas.CanvasToScreen(button.GetComponent<RectTransform>()!.DrawnRect.Center);

        Assert.Same(panel, _world.Ui.HitTest(at));
        Click(at);
        Assert.Empty(clicks);

        panel.GameObject.SetActive(false);
        // The hit is the Image, yet the click reaches the Button on the same object, which passes
        // its object's name to Clicked.
        Assert.Same(image, _world.Ui.HitTest(at));
        Click(at);
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void Closed_popup_at_scale_zero_does_not_block_the_button_at_its_centre()
    {
        var button = Element<Button>("Play");
        button.GameObject.AddComponent<Image>();
        var clicks = 0;
        button.Clicked += _ => clicks++;
        var popup = Element<Image>("Popup");
        popup.Rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(600, 400), Vector2.Zero);
        // Unscaled, this later sibling would cover the button and swallow the click; at zero scale
        // its drawn area shrinks to a single point.
        popup.Transform.LocalScale = Vector3.Zero;

        Click(_world.Ui.ScreenCenterOf("Play")!.Value);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_clicks_only_when_interactable_and_released_over_it()
    {
        var button = Element<Button>("Ok");
        button.GameObject.AddComponent<Image>();
        var clicks = 0;
        button.Clicked += _ => clicks++;
        var at = _world.Ui.ScreenCenterOf("Ok")!.Value;

        button.Interactable = false;
        Click(at);
        Assert.Equal(0, clicks);
        Assert.False(button.Click());

        button.Interactable = true;
        _host.PointerDown(at);
        _host.Frame();
        // The move and the release fall in the same frame, so the release has to be judged at the
        // new pointer position, not where the press began.
        _host.PointerMove(new Vector2(5, 5));
        _host.PointerUp();
        _host.Frame();
        Assert.Equal(0, clicks); // dragged off before letting go

        // A full click afterwards shows that the abandoned press left nothing behind that blocks
        // the next one.
        Click(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_bar_sets_its_value_and_letting_go_fires_released()
    {
        var bar = Element<Bar>("Lever");
        bar.GameObject.AddComponent<Image>();
        bar.Direction = BarDirection.BottomToTop;
        bar.HandleSize = 0.2f;
        // The bar covers y 100 to 600 and its handle is 0.2 * 500 = 100 tall, so the handle's
        // centre runs from 150 to 550. Pressing at 150 gives 0, and 350 gives (350 - 150) / 400 =
        // 0.5.
        bar.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0), new Vector2(100, 500), new Vector2(100, 100));
        var released = 0;
        var values = new List<float>();
        bar.Released += () => released++;
        bar.ValueChanged += values.Add;

        // The handle's centre travels from 10% to 90% of the bar's height (100..600).
        _host.PointerDown(new Vector2(150, 150));
        _host.Frame();
        Assert.True(bar.Dragging);
        Assert.Equal(0f, bar.Value);
        _host.PointerMove(new Vector2(150, 350));
        _host.Frame();
        Assert.Equal(0.5f, bar.Value, 1e-4f);
        // Y 900 lies beyond the end of the travel, so the value is clamped to 1; leaving the bar
        // sideways does not end the drag.
        _host.PointerMove(new Vector2(400, 900)); // off the bar, still dragging
        _host.Frame();
        Assert.Equal(1f, bar.Value);
        Assert.Equal(0, released);
        _host.PointerUp();
        _host.Frame();

        Assert.Equal(1, released);
        Assert.False(bar.Dragging);
        // The press at value 0 changed nothing and so raised no ValueChanged; the release adds no
        // entry either.
        Assert.Equal([0.5f, 1f], values);
    }
}
