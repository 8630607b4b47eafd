/*
 * Puts jobs through a WorkerHandoff and checks what comes back to the main thread. Run takes a job
 * and callbacks for its result or exception, and those callbacks arrive while HeadlessHost steps
 * the World that host and hand-off share. Each test therefore queues a job, runs frames until
 * Pending is zero, and only then asserts.
 */
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class WorkerHandoffTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly WorkerHandoff _handoff;

    public WorkerHandoffTests()
    {
        _host = new HeadlessHost(_world);
        _handoff = new WorkerHandoff(_world);
    }

    /// <summary>Frames until every job is handed back; the bound only keeps a broken hand-off from hanging the run.</summary>
    private void FramesUntilHandedBack() =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // SpinUntil evaluates its condition on the calling thread, so the test thread itself
            // runs the frames and acts as the main thread.
            _host.Frame();
            return _handoff.Pending == 0;
        }, TimeSpan.FromSeconds(30)), "a job was never handed back");

    [Fact]
    public void Results_and_failures_come_back_on_the_main_thread_and_nothing_stays_pending()
    {
        var main = Environment.CurrentManagedThreadId;
        Exception? failure = null;
        int? result = null;
        var threads = new List<int>();
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // result type to infer.
        _handoff.Run<int>(() => throw new InvalidDataException("bad picture"), _ => Assert.Fail("no result for a throw"), ex =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            failure = ex;
        });
        _handoff.Run(() => 7, v =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            result = v;
        });

        FramesUntilHandedBack();

        Assert.IsType<InvalidDataException>(failure);
        Assert.Equal(7, result);
        // Assert.All passes on an empty list; the two asserts above are what prove that both
        // callbacks ran.
        Assert.All(threads, t => Assert.Equal(main, t));
    }

    [Fact]
    public void A_throwing_job_without_a_failure_handler_is_logged_and_later_jobs_still_arrive()
    {
        _handoff.Run<int>(() => throw new InvalidOperationException("decoder broke"), _ => { });
        // The failure is drained before the next job is queued, so the second job meets a hand-off
        // that has already dealt with a throw.
        FramesUntilHandedBack();
        var later = 0;
        _handoff.Run(() => 3, v => later = v);
        FramesUntilHandedBack();

        Assert.Contains("Worker job failed: InvalidOperationException: decoder broke", ((MemoryLog)_world.Services.Log).Lines);
        Assert.Equal(3, later);
    }
}
