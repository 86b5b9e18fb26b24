/*
 * Exercises how weighted controls and animated changes decide the time scale, and how both behave
 * around a pause. Each test starts a game world, attaches controls to one FrameClock and advances
 * the host in quarter-second frames. Pausing forces the world's scale to 0, while the clock's
 * choice takes effect on resuming. Active controls are counted in a static member, so worlds are
 * disposed at the end of each test.
 */
using Engine.Logging;
using Tallowick.Tests.Support;
using Tallowick.Timing;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.Timing;

public sealed class TimeScaleControlTests
{
    [Fact]
    public void The_heaviest_control_sets_the_scale_and_each_one_expires_on_its_own()
    {
        using var test = Started();
        var clock = new FrameClock();
        var light = Control(test, clock, weight: 1, scale: 0.5f, controlTime: 2);
        var heavy = Control(test, clock, weight: 2, scale: 0.2f, controlTime: 1);
        Assert.Equal(0.2f, clock.TimeScale);

        // After 1 s the heavy control (1 s) has expired while the light one (2 s) has a second
        // left, so the scale falls back to 0.5 and not straight to 1.
        test.Host.RunFor(1);
        Assert.False(heavy.IsActive);
        Assert.Equal(0.5f, clock.TimeScale);

        test.Host.RunFor(1);
        Assert.False(light.IsActive);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_lighter_control_enabled_later_waits_its_turn_and_equal_weights_go_to_the_latest()
    {
        using var test = Started();
        var clock = new FrameClock();
        var heavy = Control(test, clock, weight: 5, scale: 0.1f, controlTime: 10);
        Control(test, clock, weight: 1, scale: 0.5f, controlTime: 10);
        Assert.Equal(0.1f, clock.TimeScale);

        // Weight 5 ties with the first control, and the later one wins.
        Control(test, clock, weight: 5, scale: 0.3f, controlTime: 10);
        Assert.Equal(0.3f, clock.TimeScale);

        // The disabled control no longer sets the scale, so removing it changes nothing. The
        // weight 1 control and the second weight 5 control remain, which makes two.
        heavy.Enabled = false;
        Assert.Equal(0.3f, clock.TimeScale);
        Assert.Equal(2, TimeScaleControl.ActiveCount);
    }

    [Fact]
    public void Disabling_a_control_that_already_expired_leaves_the_time_scale_alone()
    {
        using var test = Started();
        var clock = new FrameClock();
        var control = Control(test, clock, weight: 1, scale: 0.5f, controlTime: 0.5f);
        test.Host.RunFor(1);
        Assert.Equal(1f, clock.TimeScale);

        // The control ran out after 0.5 s. If disabling it released the scale a second time, the
        // world's 0 would be overwritten and the pause broken.
        ApplicationManager.Instance!.Pause();
        control.Enabled = false;

        Assert.Equal(0f, test.World.Time.TimeScale);
    }

    [Fact]
    public void A_control_that_expires_during_a_pause_leaves_the_pause_in_force_and_sets_the_scale_resumed_with()
    {
        using var test = Started();
        var clock = new FrameClock();
        var manager = ApplicationManager.Instance!;
        Control(test, clock, weight: 1, scale: 0.5f, controlTime: 1);
        manager.Pause();

        // The control runs out although the world's scale is 0, so its 1 s does not depend on
        // scaled time. Resuming must then give 1, not the 0.5 in force when the pause began.
        test.Host.RunFor(2);
        Assert.True(ApplicationManager.paused);
        Assert.Equal(0f, test.World.Time.TimeScale);

        manager.Resume();
        Assert.Equal(1f, test.World.Time.TimeScale);
        Assert.Equal(FrameClock.DefaultDeltaTime, test.World.Time.PhysicsStep);
    }

    [Fact]
    public void An_animated_change_during_a_pause_waits_for_the_pause_to_be_lifted()
    {
        using var test = Started();
        var clock = new FrameClock { scaleChangeDelay = 0.5f };
        var manager = ApplicationManager.Instance!;
        manager.Pause();

        clock.AnimateTimeScale(0.25f);
        test.Host.RunFor(1);
        Assert.False(clock.IsAnimating);
        Assert.Equal(0f, test.World.Time.TimeScale);

        // The animation finished during the pause, so its target is applied only now, and the
        // physics step shrinks by the same factor of 0.25.
        manager.Resume();
        Assert.Equal(0.25f, test.World.Time.TimeScale);
        Assert.Equal(FrameClock.DefaultDeltaTime * 0.25f, test.World.Time.PhysicsStep, 6);
    }

    [Fact]
    public void A_reference_that_is_no_time_keeper_is_reported_and_cleared()
    {
        using var test = Started();
        var control = Live(test.World, "Slow Motion", o =>
        {
            var component = o.AddComponent<TimeScaleControl>();
            component.timeObject = o;
            component.scale = 0.5f;
        }).GetComponent<TimeScaleControl>()!;

        Assert.True(test.Logged(LogLevel.Error, "Cannot convertSlow Motion to ITimeKeeper"));
        Assert.Null(control.timeObject);
        // With the reference cleared, the 0.5 never reaches the world.
        Assert.Equal(1f, test.World.Time.TimeScale);
    }

    private static TimeScaleControl Control(TestWorld test, FrameClock clock, int weight, float scale, float controlTime) =>
        Live(test.World, "Control " + weight, o =>
        {
            var control = o.AddComponent<TimeScaleControl>();
            control.timeObject = clock;
            control.weight = weight;
            control.scale = scale;
            control.controlTime = controlTime;
        }).GetComponent<TimeScaleControl>()!;

    private static TestWorld Started()
    {
        var test = new TestWorld();
        test.StartGame();
        // A quarter is exact in binary, so four frames add up to one second without rounding
        // drift.
        test.Host.FrameSeconds = 0.25f;
        return test;
    }
}
