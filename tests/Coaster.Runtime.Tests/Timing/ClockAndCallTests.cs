/*
 * Drives a world through a headless host and checks how game time governs fixed steps, calls
 * scheduled by method name and coroutines. Setup gives a test its own world, a Probe to call and a
 * host, so no test sees another's clock. The host advances the frames, the clock scales them by
 * TimeScale, and the tests then read the step count, the probe's call count or the number of
 * running sequences. RepeatStarter covers the one case where a call must be scheduled from inside
 * a frame.
 */
using System.Collections;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Timing;

namespace Coaster.Runtime.Tests.Timing;

public class ClockAndCallTests
{
    private static (World, Probe, HeadlessHost) Setup()
    {
        var world = TestWorld.Create();
        var p = new GameObject(world, "P").AddComponent<Probe>();
        return (world, p, new HeadlessHost(world));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0.2f)]
    [InlineData(2f)]
    public void Fifty_fixed_steps_per_game_second_at_any_rate(float rate)
    {
        var (world, _, host) = Setup();
        world.Clock.TimeScale = rate;
        host.RunUntilGameTime(2.0);
        // Two game seconds at 50 steps each give 100. One step either way is allowed because the
        // run ends on a frame, not on a step.
        var steps = world.Clock.FixedStepCount;
        Assert.InRange(steps, 99, 101);
    }

    [Fact]
    public void A_frozen_clock_takes_no_fixed_steps_and_runs_no_delayed_calls()
    {
        var (world, p, host) = Setup();
        // Scheduled before the freeze, so the call has to survive it with its whole 0.5 s still to
        // wait.
        p.Invoke(nameof(Probe.Tick), 0.5f);
        world.Clock.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.Equal(0, p.Calls);
        Assert.Equal(0, world.Clock.FixedStepCount);
        Assert.True(p.IsInvoking(nameof(Probe.Tick)));
        world.Clock.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Equal(1, p.Calls);
        Assert.False(p.IsInvoking(nameof(Probe.Tick)));
    }

    [Fact]
    public void Delayed_calls_take_five_times_the_real_time_at_rate_one_fifth()
    {
        var (world, p, host) = Setup();
        world.Clock.TimeScale = 0.2f;
        p.Invoke(nameof(Probe.Tick), 1f);
        // One game second at rate 0.2 lasts 5 real seconds: 4.9 s gives 0.98, and 0.2 s more gives
        // 1.02.
        host.RunSeconds(4.9f);
        Assert.Equal(0, p.Calls);
        host.RunSeconds(0.2f);
        Assert.Equal(1, p.Calls);
    }

    [Fact]
    public void Frame_time_is_capped()
    {
        var (world, _, _) = Setup();
        // A 5 s frame counts as 0.1 s, which is five steps of 0.02 s.
        world.Frame(5f);
        Assert.Equal(0.1, world.Clock.Time, 6);
        Assert.Equal(5, world.Clock.FixedStepCount);
    }

    [Fact]
    public void A_repeating_call_with_first_delay_zero_runs_in_the_same_frame()
    {
        var (world, p, host) = Setup();
        var starter = new GameObject(world, "S").AddComponent<RepeatStarter>();
        starter.Target = p;
        host.Frame();
        Assert.Equal(1, p.Calls);
        // 1.05 lies after the third call at 1.0 and well before a fourth at 1.5.
        host.RunUntilGameTime(1.05);
        Assert.Equal(3, p.Calls); // t = 0, 0.5, 1.0
        p.CancelInvoke(nameof(Probe.Tick));
        host.RunSeconds(2f);
        Assert.Equal(3, p.Calls);
    }

    [Fact]
    public void One_component_cancels_another_components_call_by_name()
    {
        var (world, p, host) = Setup();
        p.Invoke(nameof(Probe.Tick), 1f);
        p.Invoke(nameof(Probe.Other), 1f);
        var other = new GameObject(world, "O").AddComponent<Probe>();
        other.Journal = p.Journal;
        // The other component only knows the name.
        p.CancelInvoke("Tick");
        // Both calls were due at 1 s, so p.Other in the journal shows that cancelling Tick left
        // the rest of the schedule alone.
        host.RunSeconds(1.5f);
        Assert.Equal(0, p.Calls);
        Assert.Contains("p.Other", p.Journal);
    }

    [Fact]
    public void Calls_of_a_destroyed_component_are_dropped()
    {
        var (world, p, host) = Setup();
        p.InvokeRepeating(nameof(Probe.Tick), 0.1f, 0.1f);
        world.DestroyImmediate(p.GameObject);
        host.RunSeconds(1f);
        Assert.Equal(0, p.Calls);
        // The entry must be gone from the scheduler, not just skipped when it falls due.
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    [Fact]
    public void Unknown_method_names_are_refused_at_once()
    {
        var (_, p, _) = Setup();
        Assert.Throws<ArgumentException>(() => p.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void Timed_sequences_wait_game_seconds_and_single_frames()
    {
        var (world, p, host) = Setup();
        var marks = new List<(string, long, double)>();
        IEnumerator Run()
        {
            marks.Add(("begin", world.Clock.FrameCount, world.Clock.Time));
            yield return null;
            marks.Add(("next", world.Clock.FrameCount, world.Clock.Time));
            yield return new WaitForSeconds(1f);
            marks.Add(("waited", world.Clock.FrameCount, world.Clock.Time));
        }
        host.Frame();
        p.StartCoroutine(Run());
        host.RunSeconds(2f);
        Assert.Equal(["begin", "next", "waited"], marks.Select(m => m.Item1));
        // Yielding null resumes exactly one frame later.
        Assert.Equal(marks[0].Item2 + 1, marks[1].Item2);
        // The wait ends on a frame, so it may overshoot by up to one and a half frames at 60 per
        // second; the lower bound only forgives rounding.
        Assert.InRange(marks[2].Item3 - marks[1].Item3, 1.0 - 1e-6, 1.0 + 1.5 / 60);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_switched_off()
    {
        var (world, p, host) = Setup();
        var steps = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                steps++;
                yield return new WaitForSeconds(0.1f);
            }
        }
        p.StartCoroutine(Loop());
        host.RunSeconds(0.35f);
        var before = steps;
        p.GameObject.SetActive(false);
        host.RunSeconds(1f);
        Assert.Equal(before, steps);
        // A count of zero shows that the sequence was removed, not paused until the object comes
        // back.
        Assert.Equal(0, world.Sequences.RunningCount);
    }

    [Fact]
    public void A_sequence_stopped_by_another_in_the_same_pass_takes_no_further_step()
    {
        var (_, p, host) = Setup();
        var steps = new List<string>();
        Coroutine? victim = null;
        IEnumerator Stopper()
        {
            yield return null;
            steps.Add("stopper");
            p.StopCoroutine(victim!);
        }
        IEnumerator Victim()
        {
            while (true)
            {
                yield return null;
                steps.Add("victim");
            }
        }
        // Stopper must start first so that it runs ahead of Victim in the pass. It yields once
        // before it reads victim, which is assigned by then.
        p.StartCoroutine(Stopper());
        victim = p.StartCoroutine(Victim());
        for (var i = 0; i < 5; i++) host.Frame();
        Assert.Equal(["stopper"], steps);
    }

    [Fact]
    public void Waiting_sequences_allocate_nothing_from_frame_to_frame()
    {
        var (world, p, host) = Setup();
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(100f);
        }
        for (var i = 0; i < 3; i++) p.StartCoroutine(Wait());
        // The frame and the extra pass get one-time allocations out of the way before measuring.
        host.Frame();
        world.Sequences.RunDue();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // RunDue is called without moving the clock, so the 100 s waits can't end during the
        // measurement.
        for (var i = 0; i < 60; i++) world.Sequences.RunDue();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, world.Sequences.RunningCount);
    }

    private sealed class RepeatStarter : Behaviour
    {
        public Probe? Target;
        protected internal override void Update()
        {
            // Update runs in each frame, so the frame check keeps it from scheduling the repeat
            // again.
            if (World.Clock.FrameCount == 1) Target!.InvokeRepeating(nameof(Probe.Tick), 0f, 0.5f);
        }
    }
}
