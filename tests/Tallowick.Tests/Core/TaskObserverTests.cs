/*
 * Checks how TaskObserver groups tasks by key and derives progress, a message and update events
 * from them. Its state is static, so it is reset both before and after each test. FakeTask reports
 * whatever numbers a test gives it, plausible or not.
 */
namespace Tallowick.Tests.Core;

public sealed class TaskObserverTests : IDisposable
{
    public TaskObserverTests() => TaskObserver.ResetForTests();

    public void Dispose() => TaskObserver.ResetForTests();

    [Fact]
    public void Progress_is_the_sum_of_completed_over_the_sum_of_totals_and_one_without_tasks()
    {
        Assert.Equal(1f, TaskObserver.GetLoadedPercent("Empty"));
        // The sums are taken first and then divided: (3 + 1) / (4 + 4) = 0.5.
        TaskObserver.RegisterTask(new FakeTask("Load", 3, 4, "first"));
        TaskObserver.RegisterTask(new FakeTask("Load", 1, 4, "second"));
        Assert.Equal(0.5f, TaskObserver.GetLoadedPercent("Load"));
        Assert.Equal(2, TaskObserver.GetTaskCount("Load"));
    }

    /// <summary>
    /// In the middle case the empty task adds nothing to either sum, which leaves 1 / 2. In the
    /// last, 5 / 4 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1f)] // tasks with no work leave nothing to load
    [InlineData(0, 0, 1, 2, 0.5f)]
    [InlineData(5, 4, 0, 0, 1f)] // more done than planned is still at most all of it
    public void Progress_stays_a_fraction_whatever_the_tasks_report(int completedA, int totalA, int completedB, int totalB, float expected)
    {
        TaskObserver.RegisterTask(new FakeTask("Load", completedA, totalA, "a"));
        TaskObserver.RegisterTask(new FakeTask("Load", completedB, totalB, "b"));

        Assert.Equal(expected, TaskObserver.GetLoadedPercent("Load"));
    }

    [Fact]
    public void The_message_is_the_first_unfinished_task_and_empty_when_all_are_done()
    {
        var done = new FakeTask("Load", 2, 2, "done");
        var running = new FakeTask("Load", 1, 2, "running");
        // The finished task is registered first, so the message has to skip it and not simply take
        // the first in line.
        TaskObserver.RegisterTask(done);
        TaskObserver.RegisterTask(running);
        Assert.Equal("running", TaskObserver.GetTaskMessage("Load"));

        // The observer reads the task again on each call, so a change in place is enough and no
        // new registration is needed.
        running.Completed = 2;
        Assert.Equal(string.Empty, TaskObserver.GetTaskMessage("Load"));
    }

    [Fact]
    public void Updates_are_raised_for_each_registration_and_only_for_effective_deregistrations()
    {
        var updates = 0;
        TaskObserver.OnTasksUpdated += () => updates++;
        var task = new FakeTask(TaskObserver.LOADING_GENERIC, 0, 1, "x");

        TaskObserver.RegisterTask(task);
        // Registering the same task again is not merged: it counts twice and raises a second
        // update.
        TaskObserver.RegisterTask(task);
        Assert.Equal(2, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
        // Sharing the key is not enough to match. This instance was never registered, so nothing
        // is removed and no update is raised.
        TaskObserver.DeregisterTask(new FakeTask(TaskObserver.LOADING_GENERIC, 0, 1, "never registered"));
        Assert.Equal(2, updates);

        // One call removes one of the two registrations, which leaves a count of 1.
        TaskObserver.DeregisterTask(task);
        Assert.Equal(3, updates);
        Assert.Equal(1, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
    }

    private sealed class FakeTask(string key, int completed, int total, string message) : ITask
    {
        /// <summary>
        /// Can be set so that a test can finish a task while it is registered.
        /// </summary>
        public int Completed { get; set; } = completed;

        public string TaskKey => key;

        public string TaskMessage => message;

        public int TotalTasks => total;

        public int CompletedTasks => Completed;
    }
}
