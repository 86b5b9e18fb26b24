/*
 * Drives loading displays through the static TaskObserver and checks when they show, hide and
 * update. Tests register and deregister WorkTask objects, or call Show and Hide on a display, then
 * run the host for chosen times around the hide delay. Displays start on a host step, so that step
 * comes before the checks.
 */
using Engine.UI;
using Tallowick.Scenes;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Scenes;

public sealed class LoadingDisplayTests
{
    [Fact]
    public void It_hides_a_moment_after_the_last_task_and_a_task_within_that_moment_keeps_it_shown()
    {
        using var test = new TestWorld();
        test.StartGame();
        var display = test.World.CreateObject("Loading").AddComponent<LoadingDisplay>();
        test.Host.Step();
        var first = new WorkTask();
        var second = new WorkTask();

        TaskObserver.RegisterTask(first);
        Assert.True(display.IsShowing);
        TaskObserver.DeregisterTask(first);
        // 0.3 seconds is inside the hide delay, so the display is still up with no task left.
        test.Host.RunFor(0.3);
        Assert.True(display.IsShowing);

        TaskObserver.RegisterTask(second);
        // 0.6 seconds have now passed since the first task ended, longer than the delay, so only a
        // cancelled hide explains the display still showing.
        test.Host.RunFor(0.3);
        Assert.True(display.IsShowing);
        Assert.False(display.HidePending);

        TaskObserver.DeregisterTask(second);
        // The delay restarts from the second task's end: still shown at 0.45 seconds, hidden by
        // 0.55.
        test.Host.RunFor(0.45);
        Assert.True(display.IsShowing);
        test.Host.RunFor(0.1);
        Assert.False(display.IsShowing);
    }

    [Fact]
    public void Showing_by_hand_counts_as_one_task_until_hidden_or_destroyed()
    {
        using var test = new TestWorld();
        test.StartGame();
        var manual = test.World.CreateObject("Manual").AddComponent<LoadingDisplay>();
        var other = test.World.CreateObject("Other").AddComponent<LoadingDisplay>();
        test.Host.Step();

        manual.Show();
        // A repeated Show must not add a second task, or the single Hide below would leave the
        // count at 1.
        manual.Show();
        Assert.Equal(1, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
        Assert.True(other.IsShowing);
        manual.Hide();
        Assert.Equal(0, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
        test.Host.RunFor(0.55);
        Assert.False(manual.IsShowing);
        Assert.False(other.IsShowing);

        manual.Show();
        // Destroyed while still shown, without Hide: the display has to give up its task itself,
        // or the key would stay busy for other displays.
        test.World.Destroy(manual.SceneObject);
        test.Host.Step();
        Assert.Equal(0, TaskObserver.GetTaskCount(TaskObserver.LOADING_GENERIC));
    }

    [Fact]
    public void A_display_for_another_key_shown_by_hand_shows_itself()
    {
        using var test = new TestWorld();
        test.StartGame();
        var bundles = test.World.CreateObject("Bundles").AddComponent<LoadingDisplay>();
        // Set before the first step, so the display starts with this key.
        bundles.key = "Bundles";
        var generic = test.World.CreateObject("Generic").AddComponent<LoadingDisplay>();
        test.Host.Step();

        bundles.Show();
        // Longer than the hide delay, so the display is held up by its own task and is not merely
        // lingering.
        test.Host.RunFor(0.6);
        Assert.True(bundles.IsShowing);
        Assert.False(generic.IsShowing);
    }

    [Fact]
    public void The_bar_and_text_follow_the_tasks_without_allocating_each_frame()
    {
        using var test = new TestWorld();
        test.StartGame();
        var display = test.World.CreateObject("Loading").AddComponent<LoadingDisplay>();
        display.displayBar = test.World.CreateObject("Bar", display.SceneObject).AddComponent<Slider>();
        display.displayText = test.World.CreateObject("Message", display.SceneObject).AddComponent<UiText>();
        // One of four done gives a bar value of 1 / 4 = 0.25.
        var task = new WorkTask { Message = "Unpacking", Completed = 1, Total = 4 };
        TaskObserver.RegisterTask(task);
        test.Host.Step(2);

        Assert.Equal(0.25f, display.displayBar.Value);
        Assert.Equal("Unpacking", display.displayText.Text);
        Assert.True(display.displayBar.SceneObject.ActiveSelf);

        // Warm-up frames let one-time allocations happen before the byte count is read; the next
        // 100 frames must then add nothing on this thread.
        test.Host.Step(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        TaskObserver.DeregisterTask(task);
        test.Host.Step();
        Assert.False(display.displayBar.SceneObject.ActiveSelf);
        Assert.False(display.displayText.SceneObject.ActiveSelf);
    }

    private sealed class WorkTask : ITask
    {
        public string Message { get; set; } = string.Empty;

        public int Completed { get; set; }

        /// <summary>
        /// Starts at 1, so a task with nothing set reads as 0 of 1 and not 0 of 0.
        /// </summary>
        public int Total { get; set; } = 1;

        public string TaskKey => TaskObserver.LOADING_GENERIC;

        public string TaskMessage => Message;

        public int TotalTasks => Total;

        public int CompletedTasks => Completed;
    }
}
