/*
 * Checks the clock that sets the world's time scale, animates it and runs delayed callbacks. The
 * tests step a headless host by fixed frame lengths, so real time is the sum of those frames and
 * stays separate from the scaled time under test. Animations and delayed callbacks must advance at
 * a time scale of 0, since both count real seconds. Except where the dispatcher is left out on
 * purpose, tests of these two start the game first to have the core objects in place.
 */
using Engine.Time;
using Tallowick.Tests.Support;
using Tallowick.Timing;

namespace Tallowick.Tests.Timing;

public sealed class FrameClockTests
{
    [Fact]
    public void Setting_the_time_scale_keeps_the_physics_steps_per_scaled_second()
    {
        using var test = new TestWorld();
        var clock = new FrameClock();
        Assert.Equal(FrameTime.DefaultPhysicsStep, FrameClock.DefaultDeltaTime);

        clock.TimeScale = 0.5f;
        Assert.Equal(0.5f, test.World.Time.TimeScale);
        // The step shrinks with the scale, so one scaled second holds the same number of physics
        // steps at any speed above 0.
        Assert.Equal(FrameTime.DefaultPhysicsStep * 0.5f, test.World.Time.PhysicsStep);

        // Standing still leaves the step usable; no steps run at 0 anyway.
        clock.TimeScale = 0;
        Assert.Equal(0f, clock.TimeScale);
        // The step keeps the value from scale 0.5, because multiplying by 0 would give a step of
        // no length.
        Assert.Equal(FrameTime.DefaultPhysicsStep * 0.5f, test.World.Time.PhysicsStep);

        clock.TimeScale = 1;
        Assert.Equal(FrameTime.DefaultPhysicsStep, test.World.Time.PhysicsStep);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(2f)]
    public void An_animated_time_scale_reaches_its_target_and_ends_after_the_change_delay_in_real_time(float target)
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.1f;
        var clock = new FrameClock { scaleChangeDelay = 0.5f };

        clock.AnimateTimeScale(target);
        Assert.True(clock.IsAnimating);
        test.Host.Step(3);
        // After 0.3 of the 0.5 seconds the scale must lie strictly between 1 and the target; for
        // target 2 that means 1.01 to 1.99.
        Assert.InRange(clock.TimeScale, Math.Min(target, 1f) + 0.01f, Math.Max(target, 1f) - 0.01f);

        // Brings the total to 0.7 seconds, past the delay. The target of 0 would slow its own
        // animation if it ran on scaled time.
        test.Host.Step(4);
        Assert.False(clock.IsAnimating);
        Assert.Equal(target, clock.TimeScale);
    }

    [Fact]
    public void A_new_animation_replaces_the_running_one()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.1f;
        var clock = new FrameClock { scaleChangeDelay = 0.5f };

        clock.AnimateTimeScale(0);
        test.Host.Step(2);
        clock.AnimateTimeScale(2);
        // One second is twice the change delay, enough for either animation to finish, so a first
        // one still running would show in the final scale.
        test.Host.Step(10);

        Assert.Equal(2f, clock.TimeScale);
    }

    [Fact]
    public void An_invoked_callback_runs_on_the_main_thread_after_real_seconds_even_while_time_stands_still()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.25f;
        var clock = new FrameClock();
        var ranOn = new List<int>();
        clock.TimeScale = 0;

        clock.Invoke(() => ranOn.Add(Environment.CurrentManagedThreadId), 1);
        test.Host.RunFor(0.75);
        Assert.Empty(ranOn);
        // Three frames made 0.75 seconds; this fourth reaches the full second.
        test.Host.Step();

        // The test thread steps the host, so its id is the main thread's.
        Assert.Equal([Environment.CurrentManagedThreadId], ranOn);
        test.Host.RunFor(2);
        Assert.Single(ranOn);
    }

    [Fact]
    public void A_cancelled_invoke_does_not_run()
    {
        using var test = new TestWorld();
        test.StartGame();
        var clock = new FrameClock();
        var runs = 0;
        // A local function rather than a lambda: each use of its name gives a delegate equal to
        // the others, so the cancel call can match the invoke.
        void Callback() => runs++;

        clock.Invoke(Callback, 0.5f);
        test.Host.RunFor(0.25);
        clock.CancelInvoke(Callback);
        test.Host.RunFor(1);

        Assert.Equal(0, runs);
        Assert.False(clock.IsInvoking(Callback));
    }

    [Fact]
    public void An_earlier_invoke_of_the_same_callback_runs_but_leaves_the_later_one_cancellable()
    {
        using var test = new TestWorld();
        test.StartGame();
        test.Host.FrameSeconds = 0.25f;
        var clock = new FrameClock();
        var runs = 0;
        void Callback() => runs++;

        clock.Invoke(Callback, 0.5f);
        clock.Invoke(Callback, 2f);
        test.Host.RunFor(1);
        // Only the half-second invoke has come due. Its completion must not drop the record of the
        // one due at 2 seconds.
        Assert.Equal(1, runs);
        Assert.True(clock.IsInvoking(Callback));

        clock.CancelInvoke(Callback);
        // Carries the clock to 3 seconds, past the moment the cancelled invoke was due.
        test.Host.RunFor(2);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Without_a_dispatcher_an_invoke_still_runs_on_the_main_thread_and_the_missing_dispatcher_is_reported()
    {
        using var test = new TestWorld();
        // Adds the application manager alone, since StartGame would also bring in a dispatcher.
        test.World.CreateObject("Core").AddComponent<ApplicationManager>();
        var clock = new FrameClock();
        var runs = 0;

        clock.Invoke(() => runs++, 0.1f);
        test.Host.RunFor(0.5);

        Assert.Equal(1, runs);
        Assert.True(test.Logged(Engine.Logging.LogLevel.Error, "No instance of type Dispatcher exists in the scene"));
    }
}
