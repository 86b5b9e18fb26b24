/*
 * Checks that an object is active only while its timer's remaining time lies in a range, and that
 * listeners hear whether the timer has ended. Watch builds the object with a range of 0 to 600 and
 * records each report in the caller's list.
 */
using System.Numerics;
using Engine.Scenes;
using Tallowick.Tests.Support;
using Tallowick.Timing;
using static Tallowick.Tests.Events.EventKit;
using CountdownTimer = Tallowick.Timing.Timer;

namespace Tallowick.Tests.Timing;

public sealed class TimedObjectTests
{
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(5f, true, false)]
    [InlineData(700f, false, false)]
    public void An_object_is_shown_while_its_timer_lies_in_the_range_and_told_whether_it_ran_out(float left, bool shown, bool ended)
    {
        using var test = new TestWorld();
        test.StartGame();
        var timer = new CountdownTimer { time = left };
        timer.ResetTimer();
        var heard = new List<bool>();

        // The lower bound is inclusive: 0 left is shown and ended, 5 is shown and running, and 700
        // is hidden yet still reported as not ended.
        var holder = Watch(test, timer, heard, loop: false);

        Assert.Equal(shown, holder.ActiveSelf);
        Assert.Equal([ended], heard);
        Assert.Equal(ended, holder.GetComponent<TimedObject>()!.TimerEnd);
    }

    [Fact]
    public void A_looping_check_notices_when_the_timer_runs_out()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.25f;
        var timer = new CountdownTimer { time = 2 };
        timer.ResetTimer();
        var heard = new List<bool>();
        Watch(test, timer, heard, loop: true);

        timer.StartTimer();
        // One report comes at the start and one about each second after it, so 3.25 s gives four.
        // The 2 s timer has run out only by the last, and the extra quarter second leaves a frame
        // of slack.
        test.Host.RunFor(3.25);

        Assert.Equal([false, false, false, true], heard);
    }

    private static SceneObject Watch(TestWorld test, Tallowick.Timing.ITimer timer, List<bool> heard, bool loop) =>
        Live(test.World, "Gift Button", o =>
        {
            var timed = o.AddComponent<TimedObject>();
            timed.timerObject = timer;
            timed.timeActiveRange = new Vector2(0, 600);
            timed.loopCheckTimer = loop;
            timed.loopCheckDelay = 1;
            timed.OnAvailbility.AddListener(heard.Add);
        });
}
