/*
 * Runs animators in a headless world and checks how triggers, integers, direct plays and cross
 * fades move them between states, and what their clips do to the transform. A test builds a
 * controller, attaches it with Make, sets parameters and then runs a counted number of frames.
 * Frames last 1/60 s, so the frame counts stand for clip times. Results are read from the state
 * name and from LocalScale or LocalPosition. The world and host are fields, but xUnit creates a
 * new instance for each test, so they are not shared.
 */
using System.Numerics;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Tests.Ui;

public sealed class AnimatorTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public AnimatorTests() => _host = new HeadlessHost(_world);

    private Animator Make(AnimatorController controller, string name = "anim")
    {
        var a = new GameObject(_world, name).AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>
    /// The clip has zero length and holds a single scale, so a test can tell from LocalScale which
    /// state is being applied, or how far two are mixed.
    /// </summary>
    private static AnimationClip Pose(string name, float scale) => new AnimationClip(name).Scale(new Vector3(scale), 0f);

    [Fact]
    public void Popup_opens_and_closes_on_its_triggers()
    {
        var popup = Make(AnimatorController.Popup());
        // The first frame applies the Idle pose, which brings the scale to zero before anything is
        // triggered.
        _host.Frame();
        Assert.Equal("Idle", popup.CurrentStateName);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);

        popup.SetTrigger("Open");
        _host.Frame();
        Assert.Equal("Open", popup.CurrentStateName);
        _host.RunFrames(8);
        Assert.True(popup.Transform.LocalScale.X > 0.5f);
        // With the trigger's own frame this makes 19 frames, about 0.32 s, by which time the scale
        // must be exactly one.
        _host.RunFrames(10);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);

        popup.SetTrigger("Close");
        // 16 frames are about 0.267 s, just past the 0.25 s close. The state stays Close because
        // nothing triggers a way out.
        _host.RunFrames(16);
        Assert.Equal("Close", popup.CurrentStateName);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
    }

    [Fact]
    public void Trigger_that_no_transition_takes_is_gone_after_its_frame()
    {
        var controller = new AnimatorController()
            .State("A").State("B").State("C")
            .Transition(new AnimatorTransition("A", "B") { Trigger = "Go" })
            .Transition(new AnimatorTransition("B", "C") { Trigger = "Next" });
        var a = Make(controller);

        a.SetTrigger("Next"); // nothing leaves A on "Next"
        _host.Frame();
        Assert.Equal("A", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Next"));

        a.SetTrigger("Go");
        _host.Frame();
        Assert.Equal("B", a.CurrentStateName);
        // Had the earlier Next been kept, it would now carry B on to C.
        _host.RunFrames(5);
        Assert.Equal("B", a.CurrentStateName);

        a.SetTrigger("Next");
        // The reset comes before any frame has run, so no transition gets to see the trigger.
        a.ResetTrigger("Next");
        _host.Frame();
        Assert.Equal("B", a.CurrentStateName);
    }

    [Fact]
    public void Integer_conditions_choose_the_state_and_do_not_restart_it()
    {
        var controller = new AnimatorController()
            .Int("Animcount")
            .State("Idle").State("Walk").State("Sit", Pose("Sit", 0.5f)).State("Cheer", Pose("Cheer", 1.5f))
            .OnInt("Animcount", 4, "Walk")
            .OnInt("Animcount", 5, "Sit")
            .OnInt("Animcount", 6, "Cheer");
        var a = Make(controller);
        var entered = new List<string>();
        a.StateEntered += entered.Add;

        a.SetInteger("Animcount", 5);
        // The condition stays true for all ten frames, yet Sit must be entered once; a restart per
        // frame would fill the list with repeats.
        _host.RunFrames(10);
        Assert.Equal("Sit", a.CurrentStateName);
        Assert.Equal(new Vector3(0.5f), a.Transform.LocalScale);

        a.SetInteger("Animcount", 6);
        _host.RunFrames(10);
        Assert.Equal(6, a.GetInteger("Animcount"));
        Assert.Equal(["Sit", "Cheer"], entered);
        Assert.Equal(new Vector3(1.5f), a.Transform.LocalScale);
    }

    [Fact]
    public void Cross_fade_blends_into_the_new_state_over_its_duration()
    {
        var controller = new AnimatorController()
            .State("Stand", Pose("Stand", 2f))
            .State("Walk", Pose("Walk", 1f));
        var a = Make(controller);
        _host.Frame();
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);

        // The state names change at the call, before any frame runs; only the pose takes time to
        // follow.
        a.CrossFade("Walk", 0.5f);
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.Equal("Stand", a.PreviousStateName);
        // 15 frames are 0.25 s, half of the 0.5 s fade, so the scale lies midway between 2 and 1,
        // at 1.5.
        _host.RunFrames(15);
        Assert.True(a.IsInTransition);
        Assert.Equal(0.5f, a.TransitionProgress, 0.01f);
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 0.01f);
        _host.RunFrames(15);

        Assert.False(a.IsInTransition);
        Assert.Equal(new Vector3(1f), a.Transform.LocalScale);
    }

    [Fact]
    public void Cross_fade_into_a_longer_clip_eases_in_from_the_current_pose()
    {
        // Stand sets only the scale, so the position of 3 given below is still there when the fade
        // starts. With from set to null, Bob moves from the position it finds.
        var controller = new AnimatorController()
            .State("Stand", Pose("Stand", 0f))
            .State("Bob", new AnimationClip("Bob").Move(new Vector3(0, 1, 0), 1f, from: null));
        var a = Make(controller);
        a.Transform.LocalPosition = new Vector3(0, 3, 0);
        _host.Frame();

        a.CrossFade("Bob", 0.25f);
        _host.Frame();
        // One frame in: still near the pose it found, not snapped onto the clip's start.
        Assert.InRange(a.Transform.LocalPosition.Y, 2.8f, 3f);
        // Together with the frame above this makes 60 frames, the full second of the clip, so the
        // position must have reached its end at 1.
        _host.RunFrames(59);
        Assert.Equal(1f, a.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Unscaled_animator_opens_while_the_clock_is_frozen()
    {
        var scaled = Make(AnimatorController.Popup(), "scaled");
        var unscaled = Make(AnimatorController.Popup(), "unscaled");
        unscaled.IgnoreTimeScale = true;
        _world.Clock.TimeScale = 0f;
        _host.Frame();

        scaled.SetTrigger("Open");
        unscaled.SetTrigger("Open");
        _host.RunFrames(30);

        // The scaled animator still takes its trigger while time stands still, but its clip
        // doesn't advance, so the scale remains zero.
        Assert.Equal("Open", scaled.CurrentStateName);
        Assert.Equal(Vector3.Zero, scaled.Transform.LocalScale);
        Assert.Equal(Vector3.One, unscaled.Transform.LocalScale);
    }

    [Fact]
    public void Switching_the_object_off_resets_the_animator_when_it_comes_back()
    {
        var popup = Make(AnimatorController.Popup());
        popup.SetInteger("Count", 3);
        popup.SetTrigger("Open");
        _host.RunFrames(30);
        Assert.Equal("Open", popup.CurrentStateName);

        popup.GameObject.SetActive(false);
        _host.RunFrames(5);
        popup.GameObject.SetActive(true);
        // Coming back starts over: first state, integers at zero and the Idle pose. Disabling just
        // the component, tested below, keeps its place instead.
        _host.Frame();

        Assert.Equal("Idle", popup.CurrentStateName);
        Assert.Equal(0, popup.GetInteger("Count"));
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
    }

    [Fact]
    public void Disabling_the_component_holds_the_animation_where_it_is()
    {
        var popup = Make(AnimatorController.Popup(openTime: 1f));
        popup.SetTrigger("Open");
        // Half of the one-second opening, so the held scale is a value partway through the clip.
        _host.RunFrames(30);
        var held = popup.Transform.LocalScale;

        popup.Enabled = false;
        _host.RunFrames(60);
        Assert.Equal(held, popup.Transform.LocalScale);

        popup.Enabled = true;
        // 30 frames finish the remaining half second and one more absorbs rounding. If the 60
        // disabled frames had counted, the clip would have been over long before.
        _host.RunFrames(31);
        Assert.Equal("Open", popup.CurrentStateName);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void On_off_badge_switches_its_pictures()
    {
        var badge = new GameObject(_world, "badge");
        // The controller is given the names Coin and Ticket, so the children must carry exactly
        // these names.
        var coin = new GameObject(_world, "Coin", badge.Transform);
        var ticket = new GameObject(_world, "Ticket", badge.Transform);
        var a = badge.AddComponent<Animator>();
        a.Controller = AnimatorController.OnOff("Coin", "Ticket");

        a.SetTrigger("Onn");
        _host.RunFrames(20);
        Assert.True(coin.ActiveSelf);
        Assert.False(ticket.ActiveSelf);
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);

        a.SetTrigger("Offf");
        // A single frame is enough for the swap of pictures; it doesn't wait for a clip to finish.
        _host.Frame();
        Assert.Equal("Offf", a.CurrentStateName);
        Assert.False(coin.ActiveSelf);
        Assert.True(ticket.ActiveSelf);
    }

    [Fact]
    public void Transition_after_the_clip_waits_for_it_to_play_through()
    {
        var controller = AnimatorController.Popup()
            .Transition(new AnimatorTransition("Close", "Idle") { AfterClip = true });
        var popup = Make(controller);
        popup.SetTrigger("Open");
        _host.RunFrames(20);
        popup.SetTrigger("Close");

        _host.RunFrames(14); // 0.233 s into the 0.25 s close
        Assert.Equal("Close", popup.CurrentStateName);
        // Two more frames make 16, about 0.267 s, so the clip has played through and the
        // transition may fire.
        _host.RunFrames(2);
        Assert.Equal("Idle", popup.CurrentStateName);
    }

    [Fact]
    public void Clip_events_run_at_their_time()
    {
        var calls = new List<long>();
        var controller = new AnimatorController()
            .State("Idle")
            .State("Show", new AnimationClip("Show").Event(0.5f, a => calls.Add(a.World.Clock.FrameCount)));
        var anim = Make(controller);

        // Played before the first frame, so clip time and world frames start together and 0.5 s
        // falls on frame 30.
        anim.Play("Show");
        _host.RunFrames(60);

        // One entry also shows that the event isn't repeated in the remaining 30 frames.
        Assert.Equal([30L], calls);
    }

    [Fact]
    public void Unknown_states_are_refused_when_defined_and_ignored_when_played()
    {
        var controller = new AnimatorController().State("Idle");
        // Open was never added as a state, so states have to be defined before the rules that lead
        // to them.
        Assert.Throws<ArgumentException>(() => controller.OnTrigger("Open", "Open"));

        var a = Make(controller);
        a.Play("Nowhere");
        Assert.Equal("Idle", a.CurrentStateName);
    }
}
