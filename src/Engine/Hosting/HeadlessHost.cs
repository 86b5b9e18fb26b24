using Engine.Core;
using Engine.Input;
using Engine.Time;

namespace Engine.Hosting;

/// <summary>
/// Runs a world's frame loop without a window on a manual clock: each frame advances the clock by a
/// fixed real interval. Tests, benchmarks and the program's --headless mode use it. Like a window, its
/// screen turns when the game asks for another orientation; between such requests the device orientation
/// is left to what tests script.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;
    private int fittedOrientationVersion;

    public HeadlessHost(WorldOptions? options = null, float frameSeconds = DefaultFrameSeconds)
    {
        if (!(frameSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last a positive time.");
        }

        Clock = new ManualClock();
        World = new GameWorld((options ?? new WorldOptions()) with { Clock = Clock });
        World.Input.Source = Input;
        FrameSeconds = frameSeconds;
        fittedOrientationVersion = World.Device.OrientationVersion;
    }

    public GameWorld World { get; }

    public ManualClock Clock { get; }

    /// <summary>Scripted keys, mouse and touches, seen on the next frame.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Real seconds each frame advances the clock.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Advances the clock by one frame interval and runs the frame.</summary>
    public void Step()
    {
        Clock.Advance(FrameSeconds);
        FollowRequestedOrientation();
        World.Tick();
    }

    /// <summary>
    /// Runs one frame after <paramref name="advance"/> advanced the clock: a replay moves it by the recorded time
    /// and gives the world the recorded screen, after the host's own fitting, so the recorded one stands.
    /// </summary>
    public void Step(Action<ManualClock> advance)
    {
        FollowRequestedOrientation();
        advance(Clock);
        World.Tick();
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    private void FollowRequestedOrientation()
    {
        var device = World.Device;
        if (device.OrientationVersion == fittedOrientationVersion)
        {
            return;
        }

        fittedOrientationVersion = device.OrientationVersion;
        var rendering = World.Rendering;
        var (width, height) = device.FitScreen(rendering.ScreenWidth, rendering.ScreenHeight);
        if (width == rendering.ScreenWidth && height == rendering.ScreenHeight)
        {
            return;
        }

        // A safe area that was the whole screen stays the whole screen; a narrower one is the test's to set.
        if (device.SafeArea == new System.Numerics.Vector4(0, 0, rendering.ScreenWidth, rendering.ScreenHeight))
        {
            device.SafeArea = new System.Numerics.Vector4(0, 0, width, height);
        }

        rendering.ScreenWidth = width;
        rendering.ScreenHeight = height;
    }
}
