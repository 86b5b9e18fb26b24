/*
 * Steps a HeadlessHost with a chosen frame length and checks what the World does in each frame:
 * how many physics steps run, how the clocks advance, when posted work runs and what a throwing
 * component does to the others. Most timing tests take one step first, because the first frame
 * lasts no time, and then measure differences.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Scenes;

namespace Engine.Tests.Time;

public sealed class FrameLoopTests
{
    [Theory]
    [InlineData(0.1f, 1f, 50)]
    [InlineData(0.1f, 0.5f, 25)]
    [InlineData(0.1f, 0f, 0)]
    public void Physics_steps_follow_scaled_time(float frameSeconds, float timeScale, int expectedSteps)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var probe = host.World.CreateObject("Probe").AddComponent<LifecycleProbe>();
        host.Step();
        host.World.Time.TimeScale = timeScale;
        var before = probe.PhysicsSteps;
        host.Step(10);
        // Ten frames of 0.1 s at scale 0.5 give 0.5 s, or 25 steps of 0.02. One step either way is
        // allowed for rounding at the ends.
        Assert.InRange(probe.PhysicsSteps - before, Math.Max(0, expectedSteps - 1), expectedSteps + 1);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_cap_of_steps_and_reports_running_slowly()
    {
        var host = new HeadlessHost(frameSeconds: 0.3f);
        host.Step();
        host.World.Time.MaximumStepsPerFrame = 4;
        var before = host.World.Time.PhysicsStepCount;
        // 0.3 s would hold 15 steps of 0.02, well over the cap of 4.
        host.Step();
        Assert.Equal(4, host.World.Time.PhysicsStepCount - before);
        Assert.True(host.World.Time.RunningSlowly);

        host.FrameSeconds = 0.02f;
        host.Step();
        Assert.False(host.World.Time.RunningSlowly);
    }

    /// <summary>
    /// NaN is listed because it compares false with everything, so a plain "less than or equal to
    /// zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    public void A_physics_step_that_is_not_positive_is_refused(float step)
    {
        var host = new HeadlessHost();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.PhysicsStep = step);
        Assert.Contains("physics step", error.Message);
        Assert.Equal(0.02f, host.World.Time.PhysicsStep);
    }

    [Fact]
    public void Time_values_advance_scaled_and_unscaled()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var time = host.World.Time;
        time.TimeScale = 2f;
        host.Step(5);

        // The first frame starts the clock and lasts no time.
        Assert.Equal(0.4, time.UnscaledTime, 5);
        Assert.Equal(0.8, time.Time, 5);
        Assert.Equal(0.2f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        Assert.Equal(5, time.FrameCount);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var ranOn = -1;
        var thread = new Thread(() => host.World.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        // Join makes sure the work is already queued, so the -1 below shows that posting alone
        // does not run it.
        thread.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_still_run()
    {
        var host = new HeadlessHost();
        var errors = Engine.Logging.Log.ErrorCount;
        // Added before the probe, so its failure could cut the probe's frames short if it were not
        // contained. Two frames give two errors: the component is called again after it fails.
        host.World.CreateObject("Broken").AddComponent<Broken>();
        var probe = host.World.CreateObject("Probe").AddComponent<LifecycleProbe>();
        host.Step(2);
        Assert.Equal(2, probe.Frames);
        Assert.Equal(errors + 2, Engine.Logging.Log.ErrorCount);
    }

    private sealed class Broken : Component, IFrameUpdate
    {
        public void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }
}
