/*
 * Checks that a busy screen allocates no managed memory per frame. The test builds timer, distance
 * and speed readouts, a pointer, a snapping page view and a fading panel, then sets them all in
 * motion. MoveAlong drives the frames, first as a warm-up and then between two readings of the
 * thread's allocation counter.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;
using CountdownTimer = Tallowick.Timing.Timer;

namespace Tallowick.Tests.UI;

public sealed class DisplayAllocationTests
{
    [Fact]
    public void Running_readouts_gauges_and_gliding_pages_allocate_nothing_per_frame()
    {
        var (test, canvas) = UiKit.Game();
        // A deconstructed variable cannot be declared with using, so this second variable takes
        // care of the disposal.
        using var _ = test;
        var world = test.World;
        var timer = new CountdownTimer { time = 600 };
        timer.ResetTimer();
        timer.StartTimer();
        Live(world, "Clock", o =>
        {
            o.AddComponent<UiText>();
            o.AddComponent<TimerDisplay>().timer = timer;
            o.AddComponent<TimerSliderDisplay>().timerObject = timer;
            o.AddComponent<UiImage>();
        }, canvas);

        var player = world.CreateObject("Player");
        player.Tag = "Player";
        var goal = world.CreateObject("Goal");
        Live(world, "Distance", o =>
        {
            o.AddComponent<UiText>();
            var distance = o.AddComponent<DistanceDisplay>();
            distance.usePlayerAsOrigin = true;
            distance.target = goal.Transform;
        }, canvas);
        var speedText = world.CreateObject("Speed text", canvas).AddComponent<UiText>();
        Live(world, "Speed", o =>
        {
            var speed = o.AddComponent<SpeedDisplay>();
            speed.targetPlayer = true;
            speed.mode = MultiDisplayMode.Text;
            speed.text = speedText;
        });
        Live(world, "Arrow", o => o.AddComponent<TargetPointer>().target = goal.Transform).GetComponent<TargetPointer>()!.usePlayerAsOrigin = true;

        var view = UiKit.Rect(world, canvas, "View", new Engine.UI.RectF(0, 0, 800, 600));
        var snap = view.AddComponent<ScrollSnap>();
        snap.Vertical = false;
        // Ten pages of 800 make 8000, ten times the view's width, which leaves a long way to
        // glide.
        var content = UiKit.Rect(world, view, "Content", new Engine.UI.RectF(0, 0, 8000, 600));
        snap.Content = UiRect.Of(content);
        for (var i = 0; i < 10; i++)
        {
            UiKit.Rect(world, content, "Page " + i, new Engine.UI.RectF(i * 800, 0, 800, 600));
        }

        var fading = Live(world, "Fading", o =>
        {
            var display = o.AddComponent<DisplayBehaviour>();
            display.transition = DisplayTransition.Fade;
            // A long fade, so that it is still in progress while the frames are measured.
            display.transitionDuration = 100f;
        }, canvas).GetComponent<DisplayBehaviour>()!;
        test.Host.Step(2);
        fading.Show();
        // The target is a normalized position, so 1 is the far end of the content.
        snap.snapping = true;
        snap.snapTarget = 1f;
        // Ten warm-up frames keep first-use allocations out of the measurement.
        MoveAlong(test, player, goal, 10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        MoveAlong(test, player, goal, 300);
        // Taken before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the page view really moved and the timer really counted down during the run.
        Assert.InRange(snap.HorizontalNormalizedPosition, 0.01f, 1f);
        Assert.True(timer.TimeValue < 600);
    }

    /// <summary>
    /// Moves the player and the goal along different axes before every step, so distance, direction
    /// and speed have fresh input each frame and the readouts cannot pass by standing still.
    /// </summary>
    private static void MoveAlong(Support.TestWorld test, SceneObject player, SceneObject goal, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            player.Transform.Position += new Vector2(0.05f, 0);
            goal.Transform.Position += new Vector2(0, 0.02f);
            test.Host.Step();
        }
    }
}
