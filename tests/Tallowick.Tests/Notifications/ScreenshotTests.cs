/*
 * Drives the Screenshot component through a headless TestWorld, using key presses as a player
 * would and checking its folders, capture requests, log lines and time scale. A test gets its tool
 * from Tool, which runs one frame, then calls Press, which runs one more per call, so expected
 * frame numbers have to count those frames too. Tests that look at requests install
 * CaptureRecorder as the render backend before the tool is made; the others run with no window to
 * draw the picture.
 */
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Tallowick.Notifications;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Notifications;

public sealed class ScreenshotTests
{
    [Fact]
    public void Capturing_picks_the_first_free_folder_and_keeps_it_for_the_run()
    {
        using var test = new TestWorld();
        var tool = Tool(test);
        var captures = Path.Combine(tool.PicturesFolder!, Screenshot.CapturesFolder);
        // With the plain name and the suffix 1 both taken, the first free name is the one ending
        // in 2.
        Directory.CreateDirectory(Path.Combine(captures, "ScreenshotFolder"));
        Directory.CreateDirectory(Path.Combine(captures, "ScreenshotFolder1"));

        Press(test, KeyCode.S);
        var chosen = Path.Combine(captures, "ScreenshotFolder2");
        Assert.Equal(chosen, tool.realFolder);
        Assert.True(Directory.Exists(chosen));
        Assert.True(test.Logged(LogLevel.Info, "Capturing started"));
        Assert.True(test.Logged(LogLevel.Info, "First Frame"));

        // The second S ends the capture, and the G after it takes a grab in the same run. That
        // grab must reuse the chosen folder, although the folder now exists and a new search would
        // move on to suffix 3.
        Press(test, KeyCode.S);
        Assert.True(test.Logged(LogLevel.Info, "Capturing finished"));
        Press(test, KeyCode.G);

        Assert.Equal(chosen, tool.realFolder);
        Assert.False(Directory.Exists(Path.Combine(captures, "ScreenshotFolder3")));
    }

    [Fact]
    public void Each_captured_frame_asks_for_its_numbered_picture_at_a_fixed_frame_rate_until_stopped()
    {
        using var test = new TestWorld();
        var backend = new CaptureRecorder();
        test.World.RenderBackend = backend;
        var tool = Tool(test);
        tool.frameRate = 25;
        tool.overSize = 3;
        // These frames move the frame counter on before capturing, so a picture number that merely
        // counted from zero would not match.
        test.Host.Step(4);

        Press(test, KeyCode.S);
        // Read after the frame that handled the key, which is itself the first captured frame. The
        // two steps that follow give offsets 1 and 2, and the frame of the second S stops the
        // capture without asking for a picture.
        var first = test.World.Time.FrameCount;
        test.Host.Step(2);
        Assert.Equal(25, test.World.Time.CaptureFrameRate);
        Assert.Equal(1f / 25, test.World.Time.UnscaledDeltaTime);

        Press(test, KeyCode.S);
        // One more frame is needed because the delta time checked below must belong to a frame
        // begun after the fixed rate was cleared.
        test.Host.Step();

        // The number is padded to four digits, so frame 6 would be named 0006.png. The folder and
        // name are joined with a plain slash, and the comparison also fixes the order of the
        // requests.
        Assert.Equal(new[] { 0, 1, 2 }.Select(i => new ScreenCaptureRequest($"{tool.realFolder}/{first + i:D04}.png", 3)), backend.Requests);
        Assert.Equal(0, test.World.Time.CaptureFrameRate);
        Assert.Equal(HeadlessFrame, test.World.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void A_screen_grab_takes_one_picture_and_a_transparent_one_clears_the_camera_background()
    {
        using var test = new TestWorld();
        var backend = new CaptureRecorder();
        test.World.RenderBackend = backend;
        var camera = test.World.CreateObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#102030");
        var tool = Tool(test);
        tool.transparentBackground = true;
        tool.overSize = 2;

        Press(test, KeyCode.G);
        // The extra frames would expose a grab that repeats itself; Assert.Single allows just the
        // one request.
        test.Host.Step(3);

        var request = Assert.Single(backend.Requests);
        // A multiplier of 1 is expected although overSize is 2, so a transparent grab does not use
        // the enlargement. The cast to a nullable colour makes both tuples the same type.
        Assert.Equal((1, (Color?)camera.BackgroundColor), (request.SizeMultiplier, request.TransparentColor));
        Assert.False(tool.screenGrab);
        Assert.True(test.Logged(LogLevel.Info, "Taking Screen Grab"));
    }

    [Fact]
    public void Without_a_window_the_captures_are_dropped_with_a_single_warning()
    {
        using var test = new TestWorld();
        var tool = Tool(test);

        Press(test, KeyCode.S);
        // Eleven frames run with capturing on, counting the one in Press, yet the queue must stay
        // empty and the warning must appear once, not once per frame.
        test.Host.Step(10);

        Assert.True(tool.capture);
        Assert.Equal(0, test.World.Rendering.PendingCaptureCount);
        Assert.Equal(1, test.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("no window", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(tool.realFolder));
    }

    /// <summary>
    /// A null in the second column means the name is refused: the default folder is returned and a
    /// warning is logged. An accepted name comes back unchanged and without the warning.
    /// </summary>
    [Theory]
    [InlineData("Holiday", "Holiday")]
    [InlineData("my captures.v2", "my captures.v2")]
    [InlineData("../../escape", null)]
    [InlineData("..", null)]
    [InlineData(".", null)]
    [InlineData("a/b", null)]
    [InlineData("a\\b", null)]
    [InlineData("/tmp/abs", null)]
    [InlineData("C:\\Windows", null)]
    [InlineData("nul\0byte", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    public void Folder_names_that_are_not_one_plain_name_are_refused_for_the_default(string name, string? accepted)
    {
        using var test = new TestWorld();

        Assert.Equal(accepted ?? Screenshot.DefaultFolder, Screenshot.SafeFolderName(name));
        Assert.Equal(accepted is null, test.Logged(LogLevel.Warning, "not a plain folder name"));
    }

    [Fact]
    public void A_refused_folder_name_still_captures_inside_the_captures_folder()
    {
        using var test = new TestWorld();
        var tool = Tool(test);
        tool.folder = "../../outside";

        Press(test, KeyCode.G);

        // No folder existed beforehand, so the default name is used without a number.
        Assert.Equal(Path.Combine(tool.PicturesFolder!, Screenshot.CapturesFolder, Screenshot.DefaultFolder), tool.realFolder);
        Assert.False(Directory.Exists(Path.Combine(tool.PicturesFolder!, "outside")));
    }

    [Fact]
    public void Slow_motion_eases_the_time_scale_down_to_its_floor_then_back_up_to_one()
    {
        using var test = new TestWorld();
        var tool = Tool(test);
        var time = test.World.Time;

        Press(test, KeyCode.X);
        Assert.True(tool.slowMo);
        var previous = 1f;
        var frames = 0;
        // The limit of 2000 frames keeps a tool that never reaches its floor from hanging the run;
        // the check after the loop then fails instead. The scale has to fall strictly on every
        // pass, starting from below 1 right after the key press.
        while (tool.slowMo && frames++ < 2000)
        {
            Assert.True(time.TimeScale < previous, $"the time scale rose to {time.TimeScale} while slowing down");
            previous = time.TimeScale;
            test.Host.Step();
        }

        Assert.False(tool.slowMo);
        Assert.InRange(time.TimeScale, tool.timeScaleMin, tool.timeScaleMin + 0.001f);

        test.Host.Step(1000);
        Assert.Equal(1f, time.TimeScale, 3);
    }

    [Fact]
    public void An_easing_time_of_zero_switches_the_time_scale_at_once()
    {
        using var test = new TestWorld();
        var tool = Tool(test);
        tool.timeScaleSpeed = 0;

        Press(test, KeyCode.X);
        // The floor is already reached in the frame that handled the key, and the next frame alone
        // brings the scale back to 1.
        Assert.Equal(tool.timeScaleMin, test.World.Time.TimeScale);

        test.Host.Step();
        Assert.Equal(1f, test.World.Time.TimeScale);
    }

    private const float HeadlessFrame = Engine.Hosting.HeadlessHost.DefaultFrameSeconds;

    /// <summary>
    /// A live capture tool writing under the test's own folder instead of the user's pictures, after a first
    /// frame (which lasts no time) has started the world's clock.
    /// </summary>
    private static Screenshot Tool(TestWorld test)
    {
        var tool = test.World.CreateObject("Capture Tool").AddComponent<Screenshot>();
        // Set before the first frame runs, so no frame of the tool sees another folder.
        tool.PicturesFolder = Path.Combine(test.DataPath, "Pictures");
        test.Host.Step();
        return tool;
    }

    /// <summary>Presses and releases <paramref name="key"/> within one frame.</summary>
    private static void Press(TestWorld test, KeyCode key)
    {
        test.Host.Input.PressKey(key);
        test.Host.Step();
        // Released only after the step, so the key is down for the whole frame. Two calls in a row
        // with the same key still count as two presses, which the start and stop tests depend on.
        test.Host.Input.ReleaseKey(key);
    }

    /// <summary>Stands in for a window: takes the frame's capture requests as a drawing backend would.</summary>
    private sealed class CaptureRecorder : IRenderBackend
    {
        public List<ScreenCaptureRequest> Requests { get; } = [];

        public void Render(GameWorld world)
        {
            // The queue is emptied on each rendered frame, so requests are recorded in the order
            // they were made.
            world.Rendering.PrepareFrame();
            while (world.Rendering.TryTakeScreenCaptureRequest(out var request))
            {
                Requests.Add(request);
            }
        }
    }
}
