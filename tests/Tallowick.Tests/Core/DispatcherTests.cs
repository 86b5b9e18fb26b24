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
                var n = i;
                dispatcher.InvokeAsync(() =>
                {
                    order.Add(n);
                    threads.Add(Environment.CurrentManagedThreadId);
                });
            }
        });
        worker.Start();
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
        var call = Task.Run(() => dispatcher.Invoke(() => ranOn = Environment.CurrentManagedThreadId), TestContext.Current.CancellationToken);

        Assert.True(RunUntilDone(test, call));
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(call.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_failing_action_releases_its_blocked_caller_with_the_error()
    {
        using var test = new TestWorld();
        test.StartGame();
        var dispatcher = Dispatcher.Instance!;
        var call = Task.Run(() => dispatcher.Invoke(() => throw new InvalidOperationException("boom")), TestContext.Current.CancellationToken);

        Assert.True(RunUntilDone(test, call));
        var error = Assert.Throws<AggregateException>(call.Wait);
        Assert.IsType<InvalidOperationException>(error.InnerException);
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

    // The worker wakes on its own schedule, so frames run until it has finished (a few seconds at most),
    // however many that takes on a busy machine.
    private static bool RunUntilDone(TestWorld test, Task call)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        return test.Host.RunUntil(() => call.IsCompleted || DateTime.UtcNow > deadline, maxFrames: int.MaxValue) && call.IsCompleted;
    }
}
