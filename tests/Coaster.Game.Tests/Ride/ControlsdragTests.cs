/*
 * Drives the lever component through a one-car ride: a vertical bar supplies the throttle value
 * and a horizontal bar works track switches. xUnit builds a new instance for each test, so the
 * constructor wires bars, help objects and train afresh, then steps once and releases the train.
 * Tests then set a bar or the host's pointer, advance with Steps, and read the static Dragvalue,
 * the train or the stored lesson number.
 */
using System.Numerics;
using Coaster.Game.Ride;
using Coaster.Game.Session;
using Coaster.Game.State;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Ride;

/// <summary>
/// Dragvalue and Obj are static, so classes sharing them sit in one xUnit collection, which keeps
/// them from running in parallel.
/// </summary>
[Collection("GameStatics")]
public sealed class ControlsdragTests
{
    private readonly RideFixture _f = new();
    private readonly Engine _train;
    private readonly Controlsdrag _lever;
    private readonly Bar _vertical;
    private readonly Bar _horizontal;
    private readonly UIcontrol _ui;

    public ControlsdragTests()
    {
        _ui = _f.AddController();
        // The lesson tests read slots 0, 2, 3 and 9, so the slots need real objects before the
        // lever runs.
        for (var i = 0; i < _ui.HelpObj.Count; i++) _ui.HelpObj[i] = new GameObject(_f.World, "Help" + i);
        _train = _f.BuildTrain(1);
        var verticalBar = new GameObject(_f.World, "VerticalBar");
        _vertical = verticalBar.AddComponent<Bar>();
        var horizontalBar = new GameObject(_f.World, "HorizontalBar");
        _horizontal = horizontalBar.AddComponent<Bar>();
        // 0.5 is the centre, where the bar throws no switch.
        _horizontal.Value = 0.5f;
        _lever = new Controlsdrag { verticalScrollBar = verticalBar, HorizontalScrollBar = horizontalBar };
        _ui.Verticalset!.AddComponent(_lever);
        // The lever and the train must have found each other before a test begins; the first test
        // checks those links.
        _f.Steps(1);
        _f.Release();
    }

    [Fact]
    public void Lever_value_is_copied_unchanged_and_the_train_finds_the_lever()
    {
        Assert.Same(_lever, Controlsdrag.Obj);
        Assert.Same(_lever, _train._controldrag);
        Assert.Same(_train, _lever._engineref);

        _vertical.Value = 0.37f;
        _f.Steps(1);

        Assert.Equal(0.37f, Controlsdrag.Dragvalue);
        Assert.Equal(0.37f, _lever.Pos2);
    }

    [Fact]
    public void Held_stop_button_zeroes_the_lever_and_it_stays_at_zero_after_release()
    {
        _vertical.Value = 0.8f;
        _f.Steps(1);
        Assert.Equal(0.8f, Controlsdrag.Dragvalue);

        // StopBtn acts only while a pointer is held, so the press comes first.
        _f.Host.PointerDown(new Vector2(10, 10));
        _lever.StopBtn();
        _f.Steps(2);
        Assert.Equal(0f, _vertical.Value);
        Assert.Equal(0f, Controlsdrag.Dragvalue);

        _lever.StopBtnUp();
        _f.Steps(3);
        Assert.Equal(0f, Controlsdrag.Dragvalue);

        // Zero came from the bar itself being reset, not from a latch, so moving the bar takes
        // effect again.
        _vertical.Value = 0.4f;
        _f.Steps(1);
        Assert.Equal(0.4f, Controlsdrag.Dragvalue);
    }

    [Fact]
    public void Stop_button_without_a_held_pointer_does_nothing()
    {
        _vertical.Value = 0.8f;
        _lever.StopBtn();
        _f.Steps(2);
        Assert.Equal(0.8f, Controlsdrag.Dragvalue);
    }

    [Fact]
    public void Stop_lesson_ends_when_the_stop_button_is_used()
    {
        // The lesson is staged at step 9 with the clock stopped; using the button must both store
        // 10 and set the clock running again.
        _f.World.Services.Storage.SetInt(StoredKeys.IngameHelp, 9);
        _f.World.Clock.TimeScale = 0f;
        _f.Host.PointerDown(new Vector2(10, 10));
        _lever.StopBtn();

        _f.Steps(1);

        Assert.Equal(10, _f.World.Services.Storage.GetInt(StoredKeys.IngameHelp));
        Assert.Equal(1f, _f.World.Clock.TimeScale);
        Assert.False(_ui.HelpObj[9]!.ActiveSelf);
    }

    /// <summary>
    /// Below 0.5 steers left and above it right, so 0.2 throws a Left switch but leaves a Right one
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Directiontype.Left, false)]
    [InlineData(0.5f, Directiontype.Right, false)]
    [InlineData(0.2f, Directiontype.Left, true)]
    [InlineData(0.2f, Directiontype.Right, false)]
    [InlineData(0.8f, Directiontype.Right, true)]
    [InlineData(0.8f, Directiontype.Left, false)]
    public void Switch_bar_throws_only_off_centre_and_the_way_the_switch_points(float value, Directiontype way, bool thrown)
    {
        var sw = new GameObject(_f.World, "Switch") { Tag = "Changetrack" };
        var change = sw.AddComponent<Changetrack>();
        change.Getdirection = way;
        change.Tracktobechanged = new GameObject(_f.World, "NewTrack");
        _f.Steps(1);
        _train.Triggerobj = sw;

        _horizontal.Value = value;
        // The pointer stays down through the steps because lifting it recentres the bar.
        _f.Host.PointerDown(new Vector2(10, 10));
        _f.Steps(2);

        Assert.Equal(thrown, change.Tracktobechanged.ActiveSelf);
        // A throw also clears the train's Triggerobj; a refused one leaves the switch waiting.
        Assert.Equal(thrown ? null : sw, _train.Triggerobj);
    }

    [Fact]
    public void Lifting_the_finger_recentres_the_switch_bar_in_the_first_step_that_sees_it()
    {
        _f.Host.PointerDown(new Vector2(10, 10));
        _horizontal.Value = 0.1f;
        _f.Steps(1);
        Assert.Equal(0.1f, _horizontal.Value);

        _f.Host.PointerUp();
        _f.Steps(1);
        Assert.Equal(0.5f, _horizontal.Value);
    }

    [Fact]
    public void First_touch_in_the_lesson_moves_IngameHelp_from_1_to_2()
    {
        var store = _f.World.Services.Storage;
        store.SetInt(StoredKeys.IngameHelp, 1);

        _f.Host.PointerDown(new Vector2(10, 10));
        _f.Steps(2);

        Assert.Equal(2, store.GetInt(StoredKeys.IngameHelp));
        Assert.False(_ui.HelpObj[0]!.ActiveSelf);
        Assert.False(_ui.HelpObj[2]!.ActiveSelf);
        Assert.True(_ui.HelpObj[3]!.ActiveSelf);
    }

    [Fact]
    public void Resetlever_puts_the_lever_back_to_zero_and_the_knob_where_it_started()
    {
        _lever.Button = new GameObject(_f.World, "Knob");
        _lever.Button.Transform.Position = new Vector3(3, 3, 3);
        _lever.Initialpos = new Vector3(1, 2, 0);
        _vertical.Value = 0.6f;
        // This step carries 0.6 into Dragvalue, so the zero read straight after Resetlever, with
        // no step between, is the reset's own work.
        _f.Steps(1);

        _lever.Resetlever();

        Assert.Equal(0f, Controlsdrag.Dragvalue);
        Assert.Equal(new Vector3(1, 2, 0), _lever.Button.Transform.Position);
        Assert.Equal(0f, _vertical.Value);
    }
}
