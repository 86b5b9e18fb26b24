/*
 * Checks the application manager: converting seconds to frames, start-up settings, pausing, the
 * action history, the remembered orientation and the focus and quit events. Every test starts the
 * game in a fresh world, which makes the manager available through Instance and its static
 * members, and then drives it by direct calls or through the world's clock, device and application
 * events.
 */
using Engine.Device;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class ApplicationManagerTests
{
    /// <summary>
    /// Half a second giving 15 frames means 30 frames per second. The sign is dropped, 0.01 seconds
    /// would be 0.3 of a frame and is raised to 1, values too large for an int stop at its maximum,
    /// and NaN gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 15)]
    [InlineData(0f, 1)]
    [InlineData(-0.5f, 15)]
    [InlineData(0.01f, 1)]
    [InlineData(1e12f, int.MaxValue)]
    [InlineData(-1e12f, int.MaxValue)]
    [InlineData(float.NaN, 1)]
    public void Seconds_convert_to_a_frame_count_of_at_least_one(float seconds, int frames)
    {
        using var test = new TestWorld();
        test.StartGame();
        Assert.Equal(frames, ApplicationManager.ConvertSecondsToFPS(seconds));
    }

    [Fact]
    public void Start_up_keeps_the_screen_awake_and_applies_the_target_frame_rate()
    {
        using var test = new TestWorld();
        test.StartGame();
        Assert.True(test.World.Device.NeverSleep);
        Assert.Equal(ApplicationManager.DefaultTargetFrameRate, test.World.Time.TargetFrameRate);
    }

    [Fact]
    public void Pausing_twice_then_resuming_once_restores_the_time_scale_from_before_the_first_pause()
    {
        using var test = new TestWorld();
        test.StartGame();
        var manager = ApplicationManager.Instance!;
        var pauses = 0;
        ApplicationManager.onPause += () => pauses++;
        // A scale other than 1 shows that Resume restores the saved value and not a default. If
        // the second Pause saved again, it would store 0 and the game would stay frozen.
        test.World.Time.TimeScale = 0.5f;

        manager.Pause();
        manager.Pause();
        Assert.True(ApplicationManager.paused);
        Assert.Equal(0f, test.World.Time.TimeScale);
        manager.Resume();

        Assert.False(ApplicationManager.paused);
        Assert.Equal(0.5f, test.World.Time.TimeScale);
        Assert.Equal(1, pauses);
        // Resuming while not paused must leave the scale alone.
        manager.Resume();
        Assert.Equal(0.5f, test.World.Time.TimeScale);
    }

    [Fact]
    public void History_pops_the_most_recent_action_first_and_an_empty_history_does_nothing()
    {
        using var test = new TestWorld();
        test.StartGame();
        var manager = ApplicationManager.Instance!;
        var order = new List<int>();
        manager.AddHistory(() => order.Add(1));
        manager.AddHistory(() => order.Add(2));

        manager.PopHistory();
        manager.PopHistory();
        manager.PopHistory();

        Assert.Equal([2, 1], order);
    }

    /// <summary>
    /// Portrait is stored as 1 and LandscapeRight as 4. Flat or unknown positions are not stored,
    /// so the value stays at the default of 3.
    /// </summary>
    [Theory]
    [InlineData(DeviceOrientation.Portrait, 1)]
    [InlineData(DeviceOrientation.LandscapeRight, 4)]
    [InlineData(DeviceOrientation.FaceUp, 3)]
    [InlineData(DeviceOrientation.FaceDown, 3)]
    [InlineData(DeviceOrientation.Unknown, 3)]
    public void Only_usable_orientations_are_remembered_and_they_survive_a_restart(DeviceOrientation device, int expected)
    {
        using var test = new TestWorld();
        test.World.Device.Orientation = device;
        test.StartGame();
        test.Host.Step();
        Assert.Equal(expected, ApplicationManager.LastScreenOrientation);

        using var relaunched = test.Restart();
        // The relaunched device lies flat, which is never stored, so a 1 or 4 read here can only
        // have been carried over from the first run.
        relaunched.World.Device.Orientation = DeviceOrientation.FaceUp;
        relaunched.StartGame();
        Assert.Equal(expected, ApplicationManager.LastScreenOrientation);
    }

    [Fact]
    public void Focus_and_quit_raise_their_events()
    {
        using var test = new TestWorld();
        test.StartGame();
        var seen = new List<string>();
        ApplicationManager.onLostFocus += () => seen.Add("lost");
        ApplicationManager.onGainedFocus += () => seen.Add("gained");
        // The handler also records whether Instance is still set, because quit listeners must be
        // able to reach the manager.
        ApplicationManager.onQuit += () => seen.Add("quit:" + (ApplicationManager.Instance is not null));

        test.World.ApplicationFocus(false);
        test.World.ApplicationFocus(true);
        test.World.Quit();

        Assert.Equal(["lost", "gained", "quit:True"], seen);
        Assert.True(ApplicationManager.Quiting);
    }
}
