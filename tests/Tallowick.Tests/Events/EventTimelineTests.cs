/*
 * Checks when an EventTimeline raises its entries, how its lock holds back a second play, and what
 * Stop cancels. Started gives a running game with a fixed frame length, and Timeline builds a
 * timeline whose entries each raise an event of their own. A Recorder on every such event writes
 * to one shared log, so its order is the order of firing. Tests raise the timeline, let time pass
 * with RunFor and compare the log.
 */
using Tallowick.Events;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Events;

public sealed class EventTimelineTests
{
    /// <summary>
    /// A quarter second is exact in binary, and the delays used here are multiples of it, so they
    /// fall on whole frames without rounding.
    /// </summary>
    private const float FrameSeconds = 0.25f;

    [Fact]
    public void Entries_fire_at_their_own_delays_from_the_raise()
    {
        using var test = Started();
        // "late" stands before "soon" in the array, which shows that the delays, each counted from
        // the raise, decide the order and not the position.
        var (timeline, log) = Timeline(test, (0f, "now"), (1.5f, "late"), (0.5f, "soon"));
        var fired = new List<string>();
        foreach (var entry in timeline.events)
        {
            entry.OnInvoke += () => fired.Add(entry.globalEvent!.Name);
        }

        timeline.InvokeGlobal();
        Assert.Equal(["now()"], log);

        test.Host.RunFor(0.5);
        Assert.Equal(["now()", "soon()"], log);
        test.Host.RunFor(1);
        Assert.Equal(["now()", "soon()", "late()"], log);
        Assert.Equal(["now", "soon", "late"], fired);
    }

    [Fact]
    public void A_locking_timeline_plays_once_until_its_last_delay_has_passed_in_real_time()
    {
        using var test = Started();
        var (timeline, log) = Timeline(test, (0f, "now"), (1.5f, "late"));
        timeline.lockWhenCalled = true;

        timeline.InvokeGlobal();
        test.Host.RunFor(1);
        // At one second the lock still holds, so this raise is dropped, not queued: no second
        // "now()" appears. After 1.75 seconds the last delay of 1.5 has passed and a raise plays
        // again.
        timeline.InvokeGlobal();
        Assert.Equal(["now()"], log);

        test.Host.RunFor(0.75);
        Assert.Equal(0, timeline.LockCount);
        timeline.InvokeGlobal();
        Assert.Equal(["now()", "late()", "now()"], log);
    }

    // After the real-time lock ran out the entry's routine still waits on scaled time: stopping must catch it.
    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(0.5f, 1.5)]
    [InlineData(0.25f, 3)]
    public void A_stopped_timeline_fires_nothing_afterwards_whatever_the_time_scale(float timeScale, double stopAfter)
    {
        using var test = Started();
        var (timeline, log) = Timeline(test, (0f, "now"), (1f, "later"));
        timeline.lockWhenCalled = true;
        test.World.Time.TimeScale = timeScale;

        timeline.InvokeGlobal();
        // Scaled time at the stop is 0.5, 0.75 and 0.75 seconds for the three cases, so the entry
        // at 1 is still waiting in each. In the last two, more than one real second has gone by.
        // The five seconds that follow would be enough to fire it even at a quarter speed.
        test.Host.RunFor(stopAfter);
        timeline.Stop();
        test.Host.RunFor(5);
        Assert.Equal(["now()"], log);

        // Stopping released the lock, so a new raise plays at once.
        timeline.InvokeGlobal();
        Assert.Equal(["now()", "now()"], log);
    }

    [Fact]
    public void A_stop_from_the_handler_of_an_entry_that_fires_at_once_ends_the_play()
    {
        using var test = Started();
        var (timeline, log) = Timeline(test, (0f, "now"), (0f, "also now"), (1f, "later"));
        timeline.lockWhenCalled = true;
        // The stop arrives while the first entry is still being raised. The second entry is also
        // due at time 0 but must no longer fire, and the lock must be free afterwards.
        GlobalEvent.RegisterHandler(new Recorder("stopper", log) { During = timeline.Stop }, timeline.events[0].globalEvent!);

        timeline.InvokeGlobal();
        test.Host.RunFor(3);

        Assert.Equal(["now()", "stopper()"], log);
        Assert.Equal(0, timeline.LockCount);
    }

    [Fact]
    public void Stopping_also_cancels_a_delayed_raise_of_the_timeline_itself()
    {
        using var test = Started();
        var (timeline, log) = Timeline(test, (0f, "now"));
        test.World.Time.TimeScale = 0.5f;

        timeline.InvokeGlobalAfter(1);
        // At half speed the raise is due after two real seconds, so at 1.5 it is still pending
        // when Stop is called.
        test.Host.RunFor(1.5);
        timeline.Stop();
        test.Host.RunFor(3);

        Assert.Empty(log);
    }

    [Fact]
    public void The_raises_argument_goes_to_every_entry()
    {
        using var test = Started();
        var (timeline, log) = Timeline(test, (0f, "now"), (0.5f, "soon"));

        timeline.InvokeGlobal(3);
        test.Host.RunFor(0.5);

        Assert.Equal(["now(3:Int32)", "soon(3:Int32)"], log);
    }

    [Fact]
    public void An_empty_timeline_does_nothing_and_its_own_handlers_are_never_called()
    {
        using var test = Started();
        var timeline = NewEvent<EventTimeline>("Empty", 4800);
        var log = new List<string>();
        GlobalEvent.RegisterHandler(new Recorder("own", log), timeline);

        timeline.InvokeGlobal();
        // The first raise has no entries at all, the second has one whose event nobody listens to.
        // Neither calls the handler registered on the timeline itself, since a raise goes to the
        // entries.
        timeline.events = [new EventPlayer { globalEvent = NewEvent("Entry", 4801) }];
        timeline.InvokeGlobal();

        Assert.Empty(log);
        Assert.Equal(0, timeline.LockCount);
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static TestWorld Started()
    {
        var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = FrameSeconds;
        return test;
    }

    private static (EventTimeline Timeline, List<string> Log) Timeline(TestWorld test, params (float Time, string Name)[] entries)
    {
        var log = new List<string>();
        var timeline = NewEvent<EventTimeline>("Timeline", 4800);
        var players = new EventPlayer[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            // Ids count up from 4801, clear of the timeline's own 4800.
            var target = NewEvent(entries[i].Name, 4801 + i);
            GlobalEvent.RegisterHandler(new Recorder(entries[i].Name, log), target);
            players[i] = new EventPlayer { globalEvent = target, time = entries[i].Time };
        }

        timeline.events = players;
        return (timeline, log);
    }
}
