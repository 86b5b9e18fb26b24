/*
 * Checks how capture requests are queued, adjusted and dropped by the rendering system. One test
 * steps a headless host, where no window serves them; the other takes a request straight from a
 * RenderingSystem without a world.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ScreenCaptureRequestTests
{
    [Fact]
    public void Without_a_window_capture_requests_are_dropped_each_frame_with_one_warning_in_all()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var rendering = host.World.Rendering;

        for (var frame = 0; frame < 3; frame++)
        {
            rendering.RequestScreenshot("shot.png");
            rendering.RequestScreenCapture(new ScreenCaptureRequest("big.png", 2, Color.Black));
            host.Step();
            Assert.Equal(0, rendering.PendingCaptureCount);
        }

        // Six requests over three frames give a single warning, so a game that asks each frame
        // does not flood the log.
        Assert.Equal(1, log.Count(LogLevel.Warning, "no window draws the frames"));
        Assert.False(File.Exists("shot.png"));
        Assert.Null(rendering.LastScreenshotPath);
    }

    [Fact]
    public void A_size_multiplier_below_one_counts_as_one_and_a_missing_path_is_refused()
    {
        var rendering = new RenderingSystem();
        // A multiplier of 0 goes in and 1 comes out, so whoever takes the request need not guard
        // against 0.
        rendering.RequestScreenCapture(new ScreenCaptureRequest("a.png", 0));
        Assert.True(rendering.TryTakeScreenCaptureRequest(out var request));
        Assert.Equal(1, request.SizeMultiplier);
        Assert.Throws<ArgumentException>(() => rendering.RequestScreenCapture(new ScreenCaptureRequest("")));
    }
}
