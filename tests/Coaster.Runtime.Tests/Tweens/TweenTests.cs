/*
 * Checks the tween system of a World by stepping a HeadlessHost and reading back transforms,
 * alphas and callback counts. A test builds objects in _world, starts tweens through
 * _world.Tweens, runs a known number of frames and then asserts; the easing check alone calls
 * Easing.Evaluate directly. Expected values rest on 60 frames per second, so 0.5 s is 30 frames,
 * and on a default ease that is half way at half time. xUnit constructs the class anew for each
 * test case, so no tween or clock setting leaks from one case to the next.
 */
using System.Numerics;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Tests.Tweens;

public sealed class TweenTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The host needs the finished world, and a C# field initializer cannot read another instance
    /// field, so it is made here.
    /// </summary>
    public TweenTests() => _host = new HeadlessHost(_world);

    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers all three axes together. A
    /// NaN in the result fails too, because NaN is never less than the limit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private GameObject Obj(string name = "obj") => new(_world, name);

    /// <summary>Runs frames until <paramref name="done"/> holds; returns the number of frames it took.</summary>
    private int FramesUntil(Func<bool> done, int max = 10_000)
    {
        // Counting starts at 1 because a frame runs before the condition is read: a result of 1
        // means it held after the first frame, and a condition that is already true still costs
        // one frame.
        for (var i = 1; i <= max; i++)
        {
            _host.Frame();
            if (done()) return i;
        }
        // Giving up with -1 makes a comparison with the expected frame count fail instead of
        // letting the test hang.
        return -1;
    }

    [Fact]
    public void Scaled_tween_waits_at_rate_zero_while_an_unscaled_one_runs()
    {
        var scaled = Obj("scaled");
        var unscaled = Obj("unscaled");
        var scaledDone = false;
        var unscaledDone = 0;
        _world.Tweens.MoveX(scaled, 10f, 0.3f).SetDelay(0.2f).SetOnComplete(() => scaledDone = true);
        _world.Tweens.MoveX(unscaled, 10f, 0.3f).SetDelay(0.2f).SetIgnoreTimeScale().SetOnComplete(() => unscaledDone++);
        // The rate changes after both tweens exist, so a scaled tween has to follow the clock
        // while it runs and not a rate noted at creation.
        _world.Clock.TimeScale = 0f;

        // 120 frames are 2 s of real time, four times the 0.5 s the unscaled tween needs. Counting
        // its completions, instead of setting a flag, would reveal a second one in the spare time.
        _host.RunFrames(120);

        Assert.False(scaledDone);
        Assert.Equal(0f, scaled.Transform.Position.X);
        Assert.True(_world.Tweens.IsTweening(scaled));
        Assert.Equal(1, unscaledDone);
        Assert.Equal(10f, unscaled.Transform.Position.X);
    }

    [Fact]
    public void Scaled_tween_takes_five_times_the_real_time_at_rate_one_fifth()
    {
        var scaled = Obj("scaled");
        var unscaled = Obj("unscaled");
        var scaledFrame = -1;
        var unscaledFrame = -1;
        // Declared outside the loop because both completion lambdas capture it: each stores the
        // number of the frame being run when it fires.
        var frame = 0;
        _world.Tweens.MoveX(scaled, 6f, 0.3f).SetDelay(0.2f).SetOnComplete(() => scaledFrame = frame);
        _world.Tweens.MoveX(unscaled, 6f, 0.3f).SetDelay(0.2f).SetIgnoreTimeScale().SetOnComplete(() => unscaledFrame = frame);
        // A rate of 0.2 stretches delay and duration alike: 0.2 s becomes 1 s and 0.3 s becomes
        // 1.5 s, which gives 2.5 s or 150 frames.
        _world.Clock.TimeScale = 0.2f;

        for (frame = 1; frame <= 200; frame++)
        {
            _host.Frame();
            if (frame == 59) Assert.Equal(0f, scaled.Transform.Position.X); // still in its 1 s (real) delay
            if (frame == 105) Assert.Equal(3f, scaled.Transform.Position.X, 0.01f); // half way: 1 s + 0.75 s real
        }

        Assert.Equal(30, unscaledFrame); // 0.5 s at 60 frames per second
        Assert.Equal(150, scaledFrame); // 2.5 s
        Assert.Equal(6f, scaled.Transform.Position.X);
    }

    /// <summary>
    /// Reads the enum itself, so an Ease member added later is covered by both theories without an
    /// edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_without_a_jump(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Pinned ends must not hide a curve that does not really get there.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        // A curve that gave 0.95 here and was only forced to 1 at the very end would pass the
        // exact checks above but fail this lower bound.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Value_tween_reports_exactly_its_end_value_then_completes_once(Ease ease)
    {
        var values = new List<float>();
        // Stores how many values had been reported at the moment of completion. One entry equal to
        // the final count proves three things at once: it completed once, the last report came
        // first, and no report followed.
        var completions = new List<int>();
        _world.Tweens.Value(0.1f, 0.7f, 0.5f, v => values.Add(v))
            .SetEase(ease)
            .SetOnComplete(() => completions.Add(values.Count));

        // Twice the length of the tween, so a late report or a second completion would show.
        _host.RunFrames(60);

        Assert.Equal(0.7f, values[^1]);
        Assert.Equal([values.Count], completions);
        Assert.Equal(30, values.Count); // one report per frame of the 0.5 s
    }

    [Fact]
    public void Counting_tween_reaches_its_end_only_on_the_last_report()
    {
        var values = new List<int>();
        // 500 over 60 frames is about 8.3 per frame, so the frame before the last stands near
        // 491.7 and must not already report 500.
        _world.Tweens.Count(0, 500, 1f, values.Add);

        _host.RunFrames(90);

        Assert.Equal(500, values[^1]);
        Assert.Single(values, v => v == 500);
        // Equality with the sorted list means the count never steps backwards; repeated values
        // would be allowed.
        Assert.Equal(values.OrderBy(v => v), values);
    }

    [Fact]
    public void Value_tween_with_whole_number_literals_still_reports_fractions()
    {
        var values = new List<float>();
        // The literals are ints, and the lambda would compile for int values as well, since an int
        // converts to float. Only the reported value shows which kind of tween was chosen: a
        // whole-number one could not give 0.5 at half time.
        _world.Tweens.Value(0, 1, 1f, v => values.Add(v));

        _host.RunFrames(30);

        Assert.Equal(0.5f, values[^1], 1e-4f);
    }

    [Fact]
    public void Ping_pong_goes_out_and_comes_back_to_the_start()
    {
        var go = Obj();
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        var completions = 0;
        // The count is of round trips: 2 means four legs of 0.5 s, 120 frames in all. That is why
        // nothing has completed at frame 60, although the object is back at its start for the
        // first time.
        _world.Tweens.MoveLocalX(go, 5f, 0.5f).SetPingPong(2).SetEase(Ease.EaseOutQuad).SetOnComplete(() => completions++);

        _host.RunFrames(30);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 0.01f);
        _host.RunFrames(30);
        Assert.Equal(1f, go.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(0, completions);
        _host.RunFrames(60);

        Assert.Equal(1, completions);
        // The finish is compared exactly, unlike the turning points above, and on all axes, so a
        // move along X must leave Y and Z alone.
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.False(_world.Tweens.IsTweening(go));
    }

    /// <summary>
    /// The argument is the total number of plays, not of extra ones: 1 plays once with no restart,
    /// while 3 restarts twice and completes at frame 90.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Repeat_plays_the_given_number_of_times(int times)
    {
        var go = Obj();
        var restarts = 0;
        var last = 0f;
        var completedAt = -1;
        var frame = 0;
        _world.Tweens.MoveLocalX(go, 5f, 0.5f).SetRepeat(times).SetOnComplete(() => completedAt = frame);

        // The 30 frames beyond the expected end leave room for one play too many to be noticed.
        for (frame = 1; frame <= 30 * times + 30; frame++)
        {
            _host.Frame();
            var x = go.Transform.LocalPosition.X;
            // X only grows within a play, so a drop marks the jump back to the start of the next
            // one.
            if (x < last) restarts++;
            last = x;
        }

        Assert.Equal(times - 1, restarts);
        Assert.Equal(30 * times, completedAt);
        Assert.Equal(5f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Loop_delay_pauses_at_the_start_of_each_further_leg()
    {
        var shine = Obj("shine");
        // The first pass runs from 2 s to 4 s, the loop delay lasts until 6 s, and the second pass
        // ends at 8 s. The object has to return to 0 when the wait begins, not when it ends, or
        // the reading at 5 s would be 150.
        _world.Tweens.MoveLocalX(shine, 150f, 2f).SetDelay(2f).SetRepeat().SetLoopDelay(2f);

        _host.RunSeconds(3f);
        Assert.Equal(75f, shine.Transform.LocalPosition.X, 0.01f);
        _host.RunSeconds(2f); // 5 s: back at the start, waiting
        Assert.Equal(0f, shine.Transform.LocalPosition.X);
        _host.RunSeconds(2f); // 7 s: half way through the second pass
        Assert.Equal(75f, shine.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void Overshooting_fade_stays_drawable()
    {
        var image = Obj("img").AddComponent<Image>();
        image.Alpha = 0f;
        var seen = new List<float>();
        // EaseOutBack rises above 1 before it settles, so a fade from 0 to 1 would push the alpha
        // past 1 unless it is limited. Reading image.Alpha in the update callback checks what was
        // stored on the image, not the value of the curve.
        _world.Tweens.Fade(image, 1f, 0.5f).SetEase(Ease.EaseOutBack).SetOnUpdate(_ => seen.Add(image.Alpha));

        _host.RunFrames(30);

        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Endless_loop_never_completes()
    {
        var go = Obj();
        var completed = false;
        _world.Tweens.RotateAround(go, Vector3.UnitZ, 90f, 0.25f).SetRepeat().SetOnComplete(() => completed = true);

        // 600 frames are 10 s, or 40 turns of 0.25 s, so a completion at the end of any single
        // turn would have been seen.
        _host.RunFrames(600);

        Assert.False(completed);
        Assert.True(_world.Tweens.IsTweening(go));
    }

    [Fact]
    public void Cancel_by_object_stops_all_its_tweens_without_completions()
    {
        var go = Obj();
        var image = new GameObject(_world, "img").AddComponent<Image>();
        // The fade below is started on go, which has no image of its own; it reaches this one only
        // because it is a child.
        image.Transform.SetParent(go.Transform, false);
        var other = Obj("other");
        var completions = new List<string>();
        var reported = 0;
        _world.Tweens.Move(go, new Vector3(10, 0, 0), 1f).SetOnComplete(() => completions.Add("move"));
        _world.Tweens.Scale(go, Vector3.Zero, 1f).SetOnComplete(() => completions.Add("scale"));
        _world.Tweens.Fade(go, 0f, 1f).SetOnComplete(() => completions.Add("fade"));
        _world.Tweens.Value(go, 0f, 1f, 1f, _ => reported++).SetOnComplete(() => completions.Add("value"));
        // The control case: it must survive the cancel and finish, which shows that CancelFor
        // picks by object.
        _world.Tweens.Move(other, new Vector3(10, 0, 0), 1f).SetOnComplete(() => completions.Add("other"));

        _host.RunFrames(30);
        // Values are taken between frames, just before the cancel. Finding them unchanged later
        // shows that the tweens stop where they are, neither jumping to their end nor going back
        // to their start.
        var x = go.Transform.Position.X;
        var alpha = image.Alpha;
        var reportsBefore = reported;
        _world.Tweens.CancelFor(go);
        _host.RunFrames(60);

        Assert.Equal(["other"], completions);
        Assert.Equal(x, go.Transform.Position.X);
        Assert.Equal(alpha, image.Alpha);
        Assert.Equal(reportsBefore, reported);
        Assert.False(_world.Tweens.IsTweening(go));
        // Zero because the four tweens of go were dropped and the other one finished: 30 + 60
        // frames exceed its 60.
        Assert.Equal(0, _world.Tweens.RunningCount);
    }

    [Fact]
    public void Cancel_by_handle_stops_only_that_tween()
    {
        var go = Obj();
        var a = _world.Tweens.MoveX(go, 10f, 1f);
        _world.Tweens.MoveY(go, 10f, 1f);

        // Six frames are 0.1 s, so X is near 1 of its 10 units at the cancel. Y gets 66 frames in
        // total and arrives.
        _host.RunFrames(6);
        _world.Tweens.Cancel(a.Id);
        _host.RunFrames(60);

        Assert.True(a.IsCancelled);
        Assert.InRange(go.Transform.Position.X, 0.5f, 1.5f);
        Assert.Equal(10f, go.Transform.Position.Y);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_is_dropped_silently()
    {
        var parent = Obj("parent");
        var child = new GameObject(_world, "child", parent.Transform);
        var completions = 0;
        _world.Tweens.MoveLocalX(child, 10f, 1f).SetOnComplete(() => completions++);
        _world.Tweens.Scale(parent, Vector3.Zero, 1f).SetOnComplete(() => completions++);

        _host.RunFrames(10);
        // Destroying the parent takes the child with it, so the child's tween must end as well
        // although its own object was not named.
        parent.Destroy();
        _host.RunFrames(90);

        Assert.Equal(0, completions);
        Assert.Equal(0, _world.Tweens.RunningCount);
        // Asking about a destroyed object must answer false, not throw.
        Assert.False(_world.Tweens.IsTweening(child));
    }

    /// <summary>
    /// A component whose method serves as a tween's report target. Its list can still be read after
    /// the object is destroyed, which is how the test counts reports.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public readonly List<float> Seen = new();
        public void Report(float v) => Seen.Add(v);
    }

    [Fact]
    public void Value_tween_reporting_to_a_component_stops_with_the_component()
    {
        var counter = Obj("counter").AddComponent<Counter>();
        // No object is passed, so the only link to the component is the target held by the
        // delegate counter.Report. The tween has to take its owner from there, as the IsTweening
        // check on the counter's object confirms.
        _world.Tweens.Value(0f, 1f, 1f, counter.Report);

        _host.RunFrames(10);
        Assert.True(_world.Tweens.IsTweening(counter.GameObject));
        counter.GameObject.Destroy();
        _host.RunFrames(60);

        Assert.Equal(10, counter.Seen.Count);
    }

    /// <summary>
    /// A speed replaces the given 99 s by distance over speed: growing from zero to one covers
    /// sqrt(3), about 1.732, which at 10 per second takes 0.173 s; sliding 6 units at 2 per second
    /// takes 3 s.
    /// </summary>
    [Fact]
    public void Speed_sets_the_duration_from_the_distance()
    {
        var go = Obj();
        go.Transform.LocalScale = Vector3.Zero;
        var grow = _world.Tweens.Scale(go, Vector3.One, 99f).SetSpeed(10f).SetDelay(0.5f);
        var slide = _world.Tweens.MoveX(Obj("slider"), 6f, 99f).SetSpeed(2f);

        // If the 99 s still applied, the tween would end near frame 5970, inside the default
        // limit, and the frame count below would expose it.
        var frames = FramesUntil(() => grow.IsCompleted);

        Assert.Equal(MathF.Sqrt(3f) / 10f, grow.Duration, 1e-5f);
        Assert.Equal(3f, slide.Duration, 1e-5f);
        Assert.Equal(30 + 11, frames); // 0.5 s delay, then 0.173 s rounded up to whole frames
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Tween_starting_when_another_ends_continues_from_its_end()
    {
        var go = Obj();
        _world.Tweens.MoveLocalX(go, 5f, 1f);
        // Both tweens exist before the first frame, but this one must read its start when its
        // delay ends. It then goes from 5 to 8 and is at 6.5 half way; a start noted at creation
        // would be 0 and give 4.
        _world.Tweens.MoveLocalX(go, 8f, 1f).SetDelay(1f);

        _host.RunFrames(90);

        Assert.Equal(6.5f, go.Transform.LocalPosition.X, 0.001f);
    }

    [Fact]
    public void From_value_shows_at_once_even_during_the_delay()
    {
        var go = Obj();
        _world.Tweens.Scale(go, Vector3.One, 0.2f).SetFrom(Vector3.Zero).SetDelay(0.5f);

        // Checked before any frame has run: SetFrom itself writes the value, so the object is not
        // seen at full size while it waits.
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        _host.RunFrames(20);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        _host.RunFrames(25);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Rotation_to_an_angle_turns_the_short_way()
    {
        var go = Obj();
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 is 20 degrees forward through 0, so half way is no rotation at all. The
        // long way round would be at 180 there.
        _world.Tweens.RotateLocalZ(go, 10f, 1f);

        _host.RunFrames(30);
        // Measured as an angle between rotations because Euler angles may read near 0 or near 360
        // for the same pose.
        Assert.Equal(0f, MathUtil.Angle(go.Transform.LocalRotation, Quaternion.Identity), 0.1f);
        _host.RunFrames(30);
        Assert.Equal(10f, go.Transform.LocalEulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// Start and end of a 720 degree turn are the same rotation, so the turn cannot be found by
    /// blending between the two; the checks on the way prove that the full angle is travelled.
    /// </summary>
    [Fact]
    public void Rotate_around_turns_by_more_than_a_full_turn()
    {
        var go = Obj();
        var angles = new List<float>();
        // The tween turns 6 degrees per frame and the Euler angle wraps at 360. Counting
        // neighbours that go from below 90 to 90 or more counts laps, since the wrap itself goes
        // from high to low.
        _world.Tweens.RotateAround(go, Vector3.UnitY, 720f, 2f).SetOnUpdate(_ => angles.Add(go.Transform.LocalEulerAngles.Y));

        _host.RunFrames(30);
        Assert.Equal(180f, go.Transform.LocalEulerAngles.Y, 0.1f);
        _host.RunFrames(90);
        Assert.Equal(0f, MathUtil.Angle(go.Transform.LocalRotation, Quaternion.Identity), 0.05f);
        // Two full turns pass through 90 degrees twice on the way.
        Assert.Equal(2, angles.Zip(angles.Skip(1)).Count(p => p.First < 90f && p.Second >= 90f));
    }

    [Fact]
    public void Fade_of_an_object_leaves_others_sharing_its_material_alone()
    {
        var shared = new Material("lamp", Color.White);
        var a = Obj("a").AddComponent<MeshRenderer>();
        var b = Obj("b").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;
        var label = new GameObject(_world, "label", a.Transform).AddComponent<TextMesh>();

        // The fade must give the first renderer a material of its own before changing the opacity;
        // writing to the shared one would dim the second lamp too. The text on the child object
        // fades along.
        _world.Tweens.Fade(a.GameObject, 0.25f, 0.5f);
        _host.RunFrames(30);

        Assert.Equal(0.25f, a.Material.Opacity);
        Assert.Equal(0.25f, label.Color.A);
        Assert.Equal(1f, b.Material.Opacity);
        Assert.Same(shared, b.Material);
    }

    [Fact]
    public void Local_move_of_a_ui_element_drives_its_anchored_position()
    {
        var canvas = Obj("canvas").AddComponent<Canvas>();
        var coin = new GameObject(_world, "MiddleCoin", canvas.Transform).AddComponent<Image>();
        coin.Rect.AnchoredPosition = new Vector2(0, -145);

        // Only X and Y of the target reach the anchored position. Delay and duration make 0.5 s,
        // so frame 30 is the very last one and the match must be exact.
        _world.Tweens.MoveLocal(coin.GameObject, new Vector3(364.4f, 298.2f, 0), 0.4f).SetDelay(0.1f);
        _host.RunFrames(30);

        Assert.Equal(new Vector2(364.4f, 298.2f), coin.Rect.AnchoredPosition);
    }

    /// <summary>
    /// Callbacks here change the set of tweens while it is being stepped, which must neither throw
    /// nor skip the effect.
    /// </summary>
    [Fact]
    public void Callbacks_may_cancel_and_make_tweens()
    {
        var go = Obj();
        var victim = _world.Tweens.MoveY(go, 10f, 1f);
        var chained = false;
        _world.Tweens.MoveX(go, 1f, 0.1f)
            .SetOnUpdate(_ => victim.Cancel())
            .SetOnComplete(() => _world.Tweens.MoveX(go, 2f, 0.1f).SetOnComplete(() => chained = true));
        // Completes after 3 frames, while the X move needs 6, so the move is cancelled before its
        // completion can start the chained tween.
        _world.Tweens.Value(0f, 1f, 0.05f, _ => { }).SetOnComplete(() => _world.Tweens.CancelFor(go));

        _host.RunFrames(60);

        Assert.True(victim.IsCancelled);
        // The victim may move before the first update callback cancels it. One frame is 10 / 60,
        // about 0.17, hence the tolerance.
        Assert.Equal(0f, go.Transform.Position.Y, 0.5f);
        Assert.False(chained); // cancelled with its object before reaching the chain
    }

    [Fact]
    public void Completion_callback_may_chain_a_tween_on_the_same_object()
    {
        var go = Obj();
        var chained = 0;
        // Each move takes 6 frames, so the pair needs about 12 of the 20. The tween made inside
        // the callback has to outlive the end of the one that made it.
        _world.Tweens.MoveX(go, 1f, 0.1f)
            .SetOnComplete(() => _world.Tweens.MoveX(go, 2f, 0.1f).SetOnComplete(() => chained++));

        _host.RunFrames(20);

        Assert.Equal(1, chained);
        Assert.Equal(2f, go.Transform.Position.X);
    }

    [Fact]
    public void Path_move_ping_pongs_along_the_way_points_facing_ahead()
    {
        var go = Obj();
        Vector3[] path = [new(0, 0, 0), new(0, 0, 10), new(10, 0, 10)];
        // Two segments of 10 units in 2 s give 10 units per second. One round trip lasts 4 s,
        // which is the 30 + 60 + 60 + 90 frames run below.
        _world.Tweens.MovePath(go, path, 2f).SetPingPong(1).SetOrientToPath();

        _host.RunFrames(30); // 0.5 s: 5 of the 20 units out
        Near(new Vector3(0, 0, 5), go.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(go.Transform.Forward, Vector3.UnitZ), 1e-4f);
        _host.RunFrames(60); // 1.5 s: 15 units out, on the second segment
        Near(new Vector3(5, 0, 10), go.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(go.Transform.Forward, Vector3.UnitX), 1e-4f);
        _host.RunFrames(60); // 2.5 s: 5 units on the way back, turned round
        // The same point as at 1.5 s, so only the facing tells the way back from the way out.
        Near(new Vector3(5, 0, 10), go.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(go.Transform.Forward, -Vector3.UnitX), 1e-4f);
        _host.RunFrames(90);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }
}
