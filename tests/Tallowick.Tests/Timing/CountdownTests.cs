/*
 * Checks the frame-driven timers: a countdown, a stopwatch and a component that raises an event
 * after a delay. Each test builds a started world with quarter-second frames, sets the time scale
 * where it matters, and moves time only by stepping the headless host. Timers whose exact reading
 * matters are started from inside a frame, because whether the starting frame counts differs
 * between them.
 */
using Tallowick.Tests.Support;
using Tallowick.Timing;
using static Tallowick.Tests.Events.EventKit;
using CountdownTimer = Tallowick.Timing.Timer;
using FrameStopwatch = Tallowick.Timing.Stopwatch;

namespace Tallowick.Tests.Timing;

public sealed class CountdownTests
{
    [Fact]
    public void A_fresh_timer_started_without_a_reset_ends_at_once()
    {
        // No time was set and ResetTimer was not called, so nothing is left to count and onEnd is
        // raised inside StartTimer, before another frame runs.
        using var test = Started();
        var ended = 0;
        var timer = new CountdownTimer { onEnd = () => ended++ };

        timer.StartTimer();

        Assert.Equal(1, ended);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void A_timer_counts_down_on_scaled_time_pauses_stops_and_punches()
    {
        using var test = Started();
        var ended = 0;
        var timer = new CountdownTimer { time = 2, onEnd = () => ended++ };
        timer.ResetTimer();
        test.World.Time.TimeScale = 0.5f;

        InFrame(test, timer.StartTimer);
        // Two real seconds at scale 0.5 take 1 from the 2 set. The frame that started the timer
        // takes nothing, unlike with the stopwatch below.
        test.Host.RunFor(2);
        Assert.Equal(1f, timer.TimeValue);

        timer.PauseTimer();
        test.Host.RunFor(1);
        Assert.Equal(1f, timer.TimeValue);

        timer.PunchTimer(0.75f);
        Assert.Equal(0.25f, timer.TimeValue);
        // Punching by more than the 0.25 left stops at zero instead of going negative.
        timer.PunchTimer(5);
        Assert.Equal(0f, timer.TimeValue);

        timer.StopTimer();
        Assert.Equal(2f, timer.TimeValue);
        InFrame(test, timer.StartTimer);
        // At half speed the 2 restored by StopTimer need 4 real seconds; the extra 0.25 carries
        // the run past its end. The count of one spans the whole test, including the earlier punch
        // to zero.
        test.Host.RunFor(4.25);
        Assert.Equal(0f, timer.TimeValue);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_stopwatch_counts_scaled_time_until_paused_and_stopping_clears_it()
    {
        using var test = Started();
        var stopwatch = new FrameStopwatch();
        test.World.Time.TimeScale = 0.5f;

        InFrame(test, stopwatch.StartTimer);
        test.Host.RunFor(2);
        stopwatch.PauseTimer();
        var paused = stopwatch.TimeValue;
        test.Host.RunFor(1);

        // The frame it starts in counts too.
        Assert.Equal(1.125f, paused);
        Assert.Equal(paused, stopwatch.TimeValue);
        stopwatch.PunchTimer(1);
        Assert.Equal(2.125f, stopwatch.TimeValue);
        stopwatch.StopTimer();
        Assert.Equal(0f, stopwatch.TimeValue);
    }

    [Fact]
    public void A_timer_event_with_no_delay_completes_in_the_frame_it_is_asked()
    {
        using var test = Started();
        var completed = 0;
        var timer = test.World.CreateObject("Timer").AddComponent<TimerEvent>();
        timer.onComplete.AddListener(() => completed++);

        timer.InvokeAfter(0);

        Assert.Equal(1, completed);
        Assert.Equal(0f, timer.delay);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_timer_event_on_unscaled_time_counts_while_time_stands_still(bool useUnscaledTime, float expectedLeft)
    {
        // With the time scale at 0, the scaled timer keeps its full second and never completes,
        // while the unscaled one passes 1 within the 1.5 real seconds and completes once.
        using var test = Started();
        var completed = 0;
        var timer = test.World.CreateObject("Timer").AddComponent<TimerEvent>();
        timer.useUnscaledTime = useUnscaledTime;
        timer.onComplete.AddListener(() => completed++);
        test.World.Time.TimeScale = 0;

        timer.InvokeAfter(1);
        test.Host.RunFor(1.5);

        Assert.Equal(expectedLeft, timer.TimeValue);
        Assert.Equal(useUnscaledTime ? 1 : 0, completed);
    }

    [Fact]
    public void A_paused_timer_event_holds_its_time_and_a_restart_from_its_callback_keeps_counting()
    {
        using var test = Started();
        var completed = 0;
        var timer = test.World.CreateObject("Timer").AddComponent<TimerEvent>();
        timer.onComplete.AddListener(() =>
        {
            // Restarts after the first and second completion only, so the third leaves the timer
            // stopped.
            if (++completed < 3)
            {
                timer.StartTimer();
            }
        });

        // The frame it starts in counts.
        InFrame(test, () => timer.InvokeAfter(1));
        // The starting frame and this one take 0.25 each, leaving 0.5 of the 1 asked for.
        test.Host.RunFor(0.25);
        timer.PauseTimer();
        test.Host.RunFor(2);
        Assert.Equal(0.5f, timer.TimeValue);
        Assert.Equal(0, completed);

        InFrame(test, timer.StartTimer);
        // The resumed half second plus two restarts of one second need 2.5 seconds, well within
        // these 4.
        test.Host.RunFor(4);
        Assert.Equal(3, completed);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void A_timer_event_that_starts_when_enabled_restarts_each_time()
    {
        using var test = Started();
        var completed = 0;
        var holder = Live(test.World, "Timer", o =>
        {
            var timer = o.AddComponent<TimerEvent>();
            timer.startWhenEnabled = true;
            timer.delay = 0.5f;
            timer.onComplete.AddListener(() => completed++);
        });

        test.Host.RunFor(1);
        // Switching the object off and on enables the component again, which starts a second
        // half-second run.
        holder.SetActive(false);
        holder.SetActive(true);
        test.Host.RunFor(1);

        Assert.Equal(2, completed);
    }

    /// <summary>Runs <paramref name="action"/> inside the next frame, where game code runs.</summary>
    private static void InFrame(TestWorld test, Action action)
    {
        // The posted action waits in the main-thread queue until the step runs it.
        test.World.MainThread.Post(action);
        test.Host.Step();
    }

    private static TestWorld Started()
    {
        var test = new TestWorld();
        test.StartGame();
        // A quarter is exact in binary, so sums of frames can be compared with exact float
        // equality.
        test.Host.FrameSeconds = 0.25f;
        return test;
    }
}
