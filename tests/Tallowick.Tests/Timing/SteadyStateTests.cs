/*
 * Checks that running time-related objects cost no managed memory per frame. A timer, a stopwatch,
 * a timeline with a pending entry, a time scale animation and a delayed event are all started
 * first. The thread's allocation counter is then compared across 300 frames.
 */
using Tallowick.Events;
using Tallowick.Tests.Support;
using Tallowick.Timing;
using static Tallowick.Tests.Events.EventKit;
using CountdownTimer = Tallowick.Timing.Timer;
using FrameStopwatch = Tallowick.Timing.Stopwatch;

namespace Tallowick.Tests.Timing;

public sealed class SteadyStateTests
{
    [Fact]
    public void Running_timers_and_pending_timeline_entries_allocate_nothing_per_frame()
    {
        using var test = new TestWorld();
        test.StartGame();

        // The periodic write of stored settings is the engine's business, not what is measured here.
        test.World.SettingsSaveInterval = double.MaxValue;
        var timer = new CountdownTimer { time = 100 };
        timer.ResetTimer();
        timer.StartTimer();
        new FrameStopwatch().StartTimer();
        var timeline = NewEvent<EventTimeline>("Timeline", 4800);
        timeline.events = [new EventPlayer { globalEvent = NewEvent("Later", 4801), time = 50 }];
        timeline.InvokeGlobal();
        new FrameClock { scaleChangeDelay = 30 }.AnimateTimeScale(0.5f);
        test.World.CreateObject("Countdown").AddComponent<TimerEvent>().InvokeAfter(60);
        // Ten unmeasured frames absorb first-use allocations, which would otherwise count against
        // the zero below.
        test.Host.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Host.Step(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the timer and the timeline were still busy, so the zero does not come from
        // idle objects.
        Assert.True(timer.IsRunning);
        Assert.Equal(1, timeline.LockCount);
    }
}
