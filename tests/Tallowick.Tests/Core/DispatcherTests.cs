/*
 * Tests the Dispatcher, which lets other threads hand work to the main thread. InvokeAsync returns
 * without waiting, while Invoke blocks its caller until the work has run, failed or been refused.
 * The thread running the test acts as the main thread, and queued work moves only when it calls
 * Step on the host. Tests of blocking calls therefore start the caller on another thread and keep
 * stepping frames meanwhile.
 */
using Engine.Logging;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class DispatcherTests
{
    [Fact]
    public void Without_a_dispatcher_in_the_scene_the_instance_is_null_and_an_error_is_logged()
    {
        using var test = new TestWorld();
        Assert.Null(Dispatcher.Instance);
        Assert.True(test.Logged(LogLevel.Error, "No instance of type Dispatcher exists in the scene, you must add one manually."));
    }

    [Fact]
    public void Work_from_the_main_thread_runs_at_once()
    {
        using var test = new TestWorld();
        test.StartGame();
        var ran = false;
        // No frame is stepped after this call, so the check below passes only if the action ran
        // inside it.
        Dispatcher.Instance!.InvokeAsync(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void Work_queued_by_workers_runs_on_the_main_thread_in_order_within_one_frame()
    {
        using var test = new TestWorld();
        test.StartGame();
        var dispatcher = Dispatcher.Instance!;
        var mainThread = Environment.CurrentManagedThreadId;
        var order = new List<int>();
        var threads = new List<int>();

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                // A for loop has one variable shared by all its closures. Without this copy every
                // action would read i after the loop had ended and add 5.
                var n = i;
                dispatcher.InvokeAsync(() =>
                {
                    order.Add(n);
                    threads.Add(Environment.CurrentManagedThreadId);
                });
            }
        });
        worker.Start();
        // Joining first guarantees that all five actions are queued before the frame, and the
        // empty list then proves that none ran on the worker.
        worker.Join();
        Assert.Empty(order);

        test.Host.Step();
        Assert.Equal([0, 1, 2, 3, 4], order);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void A_blocking_invoke_returns_once_the_main_thread_ran_the_work()
    {
        using var test = new TestWorld();
        test.StartGame();
        var dispatcher = Dispatcher.Instance!;
        var ranOn = 0;
        // Invoke is called from a pool thread because a call from the test's own thread would run
        // at once and never reach the waiting path.
        var call = Task.Run(() => dispatcher.Invoke(() => ranOn = Environment.CurrentManagedThreadId), TestContext.Current.CancellationToken);

        Assert.True(StepUntil(test, () => call.IsCompleted));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(call.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task A_blocked_caller_is_released_when_the_dispatcher_is_destroyed_before_its_work_ran()
    {
        using var test = new TestWorld();
        // The core object is added by hand because the test needs a reference to it in order to
        // destroy the dispatcher.
        var core = test.AddCoreObject();
        test.Host.Step();
        var dispatcher = Dispatcher.Instance!;
        var ran = false;
        using var queued = new ManualResetEventSlim();
        // Callers on threads of their own: a pool thread could be the one the dispatcher counts as its main
        // thread (the test's, once it awaits), where the work would run at once instead of being refused.
        var call = Task.Factory.StartNew(
            () =>
            {
                // The signal comes just before Invoke, so destruction may fall before or after the
                // work is queued. Both orders must end in ObjectDisposedException, so the test
                // does not depend on which happens.
                queued.Set();
                dispatcher.Invoke(() => ran = true);
            },
            TestContext.Current.CancellationToken,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        queued.Wait(TestContext.Current.CancellationToken);
        test.World.DestroyImmediate(core);

        // A worker arriving after the dispatcher went is refused at once.
        var late = Task.Factory.StartNew(() => dispatcher.Invoke(() => ran = true), TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        var token = TestContext.Current.CancellationToken;
        // The time limit turns a caller that is never released into a failed test instead of a
        // hang.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => call.WaitAsync(TimeSpan.FromSeconds(30), token));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => late.WaitAsync(TimeSpan.FromSeconds(30), token));
        Assert.False(ran);
        Assert.True(dispatcher.IsGone);
    }

    [Fact]
    public void A_failing_action_releases_its_blocked_caller_with_the_error()
    {
        using var test = new TestWorld();
        test.StartGame();
        var dispatcher = Dispatcher.Instance!;
        var call = Task.Run(() => dispatcher.Invoke(() => throw new InvalidOperationException("boom")), TestContext.Current.CancellationToken);

        Assert.True(StepUntil(test, () => call.IsCompleted));
        // Waiting on a failed task wraps its exception in an AggregateException, so the action's
        // own error is the inner one.
        var error = Assert.Throws<AggregateException>(call.Wait);
        Assert.IsType<InvalidOperationException>(error.InnerException);
        // The error goes to the log as well as to the caller.
        Assert.True(test.Logged(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Work_queued_behind_a_failing_action_runs_in_the_next_frame()
    {
        using var test = new TestWorld();
        test.StartGame();
        var dispatcher = Dispatcher.Instance!;
        var later = false;
        var worker = new Thread(() =>
        {
            // Both actions are queued before any frame runs. The exception ends the first frame's
            // work, and the second action must stay in the queue for the next frame instead of
            // being lost.
            dispatcher.InvokeAsync(() => throw new InvalidOperationException("first fails"));
            dispatcher.InvokeAsync(() => later = true);
        });
        worker.Start();
        worker.Join();

        test.Host.Step();
        Assert.False(later);
        Assert.True(test.Logged(LogLevel.Error, "first fails"));
        test.Host.Step();
        Assert.True(later);
    }

    // Frames run far faster than a worker wakes from its poll, so the bound is the worker's time, not a frame count.
    private static bool StepUntil(TestWorld test, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // Returning false lets the caller's assertion fail, so a stuck worker cannot keep the
            // loop running forever.
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                return false;
            }

            test.Host.Step();
            // Gives the worker a chance to run between frames.
            Thread.Sleep(1);
        }

        return true;
    }
}
