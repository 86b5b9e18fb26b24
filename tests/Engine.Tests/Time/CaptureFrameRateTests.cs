/*
 * Checks that a capture frame rate fixes the length of each frame regardless of the real clock,
 * and that negative rates are refused.
 */
using Engine.Hosting;

namespace Engine.Tests.Time;

public sealed class CaptureFrameRateTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.001f)]
    public void A_capture_frame_rate_makes_every_frame_last_exactly_its_interval_whatever_the_clock(float realFrameSeconds)
    {
        var host = new HeadlessHost(frameSeconds: realFrameSeconds);
        var time = host.World.Time;
        // The first frame only starts the clock and adds no time to the totals below.
        host.Step();
        time.TimeScale = 0.5f;
        time.CaptureFrameRate = 25;
        var steps = time.PhysicsStepCount;

        host.Step(10);

        // 1/25 is 0.04 s, halved by the time scale to 0.02. Ten frames give 0.4 unscaled and 0.2
        // scaled, or ten physics steps of 0.02.
        Assert.Equal(0.04f, time.UnscaledDeltaTime);
        Assert.Equal(0.02f, time.DeltaTime);
        Assert.Equal(0.4, time.UnscaledTime, 5);
        Assert.Equal(0.2, time.Time, 5);
        Assert.Equal(10, time.PhysicsStepCount - steps);
        Assert.False(time.RunningSlowly);

        time.CaptureFrameRate = 0;
        host.Step();
        Assert.Equal(Math.Min(realFrameSeconds, time.MaximumDelta), time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void A_negative_capture_frame_rate_is_refused()
    {
        var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.CaptureFrameRate = -1);
        Assert.Equal(0, host.World.Time.CaptureFrameRate);
    }
}
