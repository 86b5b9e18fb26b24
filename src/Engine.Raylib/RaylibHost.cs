using System.Diagnostics;
using Engine.Core;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window: opens it, feeds the world the window's input and size, draws each
/// frame and paces frames to the target rate (or the monitor's), and tells the world about focus,
/// minimising and quitting. It fills the screen when the game asks (<see cref="Device.DeviceServices.FullScreen"/>)
/// as a borderless window over the whole monitor at its own resolution (no change of display mode), and
/// gives the window back its size and place when the game asks no more.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const int MinimumWindowSide = 240;
    private readonly WindowOptions options;
    private bool focused = true;
    private bool minimised;
    private bool open;
    private bool fullScreen;
    private System.Numerics.Vector2 windowedPosition;
    private int windowedWidth;
    private int windowedHeight;
    private GameWorld? world;

    public RaylibHost(WindowOptions options)
    {
        this.options = options;
    }

    public RaylibRenderBackend? Renderer { get; private set; }

    /// <summary>The fonts of the interface, loaded with every character the shown texts use.</summary>
    public Text.FontLibrary? Fonts { get; private set; }

    /// <summary>Draws the interface canvases over the world.</summary>
    public UI.UiDrawer? Interface { get; private set; }

    /// <summary>
    /// Runs before each frame, after the window's own state was read; returning false ends the loop. A replay
    /// sets up the recorded frame here, and ends when it is over or left.
    /// </summary>
    public Func<GameWorld, bool>? BeforeFrame { get; set; }

    /// <summary>Whether the window fills its monitor now.</summary>
    public bool IsFullScreen => fullScreen;

    /// <summary>Called after each frame with the real seconds the frame's work took (not the wait).</summary>
    public event Action<double>? FrameFinished;

    /// <summary>Opens the window; must run on the thread that will run the loop.</summary>
    public void Open(GameWorld world)
    {
        OpenWindow(world.Options);
        Attach(world);
    }

    /// <summary>
    /// Opens the native window titled with the product's name and loads the fonts from the content folder of
    /// <paramref name="world"/>, before any world is given (one may be made on a worker meanwhile); must run
    /// on the thread that will run the loop. Fails with <see cref="WindowUnavailableException"/> without a display.
    /// </summary>
    public void OpenWindow(WorldOptions world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var contentPath = world.ContentPath;
        if (open)
        {
            return;
        }

        // The native window library crashes the process instead of failing when there is no display.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new WindowUnavailableException("No display is available to open the game window: run it in a desktop session, under xvfb-run, or add --headless.");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.Msaa4xHint;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, world.ProductName);
        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("The game window could not be opened (is a display available? Use --headless without one).");
        }

        open = true;
        RL.SetWindowMinSize(MinimumWindowSide, MinimumWindowSide);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        Renderer = new RaylibRenderBackend(contentPath);
        Fonts = Text.FontLibrary.ForContent(contentPath);
        Interface = new UI.UiDrawer(Fonts);
        Renderer.Overlays.Add(Interface.Draw);
        Log.Info($"Window opened at {RL.GetScreenWidth()} x {RL.GetScreenHeight()}.");
    }

    /// <summary>Gives <paramref name="world"/> the open window's drawing, input, sound and size; on the loop's thread.</summary>
    public void Attach(GameWorld world)
    {
        if (!open || Renderer is null)
        {
            throw new InvalidOperationException("The window must be open before a world is given to it.");
        }

        world.RenderBackend = Renderer;
        world.Input.Source = new RaylibInputSource();
        world.Audio.Backend = Audio.RaylibAudioBackend.CreateOrSilent();
        this.world = world;
        world.Rendering.ScreenWidth = RL.GetScreenWidth();
        world.Rendering.ScreenHeight = RL.GetScreenHeight();
    }

    /// <summary>
    /// Loads the characters of <paramref name="text"/> (for example every character of the shipped
    /// languages) into the interface and world fonts; call after <see cref="Open"/> and between frames.
    /// </summary>
    public void RegisterCharacters(ReadOnlySpan<char> text)
    {
        Fonts?.RegisterCodepoints(text);
        Renderer?.RegisterCharacters(text);
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run(GameWorld world)
    {
        if (!open)
        {
            Open(world);
        }
        else if (this.world != world)
        {
            Attach(world);
        }

        var targetFps = options.TargetFrameRate > 0 ? options.TargetFrameRate : world.Time.TargetFrameRate;
        if (targetFps <= 0)
        {
            targetFps = Math.Max(30, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
        }

        var frameSeconds = 1.0 / targetFps;
        world.ResetFrameClock();
        var next = Stopwatch.GetTimestamp();
        long frames = 0;
        var reachedLimit = false;
        while (!RL.WindowShouldClose() && !world.Device.QuitRequested && !world.IsQuitting)
        {
            var started = Stopwatch.GetTimestamp();
            if (options.ReportsWindowState)
            {
                TrackWindowState(world);
            }

            FollowFullScreen(world);
            if (!fullScreen)
            {
                FollowRequestedOrientation(world);
            }

            if (BeforeFrame is { } before && !before(world))
            {
                break;
            }

            var last = options.MaxFrames > 0 && frames == options.MaxFrames - 1;
            if (last && options.LastFrameScreenshotPath is not null)
            {
                world.Rendering.RequestScreenshot(options.LastFrameScreenshotPath);
            }

            world.Tick();
            FrameFinished?.Invoke(Stopwatch.GetElapsedTime(started).TotalSeconds);
            frames++;
            if (options.MaxFrames > 0 && frames >= options.MaxFrames)
            {
                reachedLimit = true;
                break;
            }

            if (world.Time.TargetFrameRate > 0 && options.TargetFrameRate <= 0)
            {
                frameSeconds = 1.0 / world.Time.TargetFrameRate;
            }

            next += (long)(frameSeconds * Stopwatch.Frequency);
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next).TotalSeconds;
            if (wait > 0)
            {
                RL.WaitTime(wait);
            }
            else if (wait < -frameSeconds * 4)
            {
                next = Stopwatch.GetTimestamp(); // far behind: do not try to catch up
            }
        }

        if (!reachedLimit && options.LastFrameScreenshotPath is not null)
        {
            // Closed before the frame limit: draw one more frame to keep as the last one.
            world.Rendering.RequestScreenshot(options.LastFrameScreenshotPath);
            world.Tick();
        }

        world.Quit();
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        if (fullScreen)
        {
            // Leave the monitor as it was found, whatever closes the window.
            SetFullScreen(false);
        }

        Interface?.Dispose();
        Fonts?.Dispose();
        Renderer?.Dispose();
        world?.Audio.Dispose();
        RL.CloseWindow();
        open = false;
    }

    private void TrackWindowState(GameWorld world)
    {
        var nowFocused = RL.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            world.ApplicationFocus(focused);
        }

        var nowMinimised = RL.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            world.ApplicationPause(minimised);
        }

        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        world.Device.SafeArea = new System.Numerics.Vector4(0, 0, width, height);
    }

    /// <summary>Goes to or from full screen when the game's wish changed; a full screen cannot turn, so it shows its own shape.</summary>
    private void FollowFullScreen(GameWorld world)
    {
        var wanted = world.Device.FullScreen;
        if (wanted != fullScreen)
        {
            SetFullScreen(wanted);
        }

        if (fullScreen)
        {
            world.Device.ShowFixedScreen(RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    private void SetFullScreen(bool wanted)
    {
        if (wanted)
        {
            windowedPosition = RL.GetWindowPosition();
            windowedWidth = RL.GetScreenWidth();
            windowedHeight = RL.GetScreenHeight();
            var monitor = RL.GetCurrentMonitor();
            RL.ToggleBorderlessWindowed();
            fullScreen = true;
            Log.Info($"Full screen on monitor {monitor + 1} at {RL.GetMonitorWidth(monitor)} x {RL.GetMonitorHeight(monitor)}.");
            return;
        }

        RL.ToggleBorderlessWindowed();
        fullScreen = false;
        RL.SetWindowSize(windowedWidth, windowedHeight);
        RL.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
        Log.Info($"Back in a window at {windowedWidth} x {windowedHeight}.");
    }

    /// <summary>
    /// The window's shape stands for the device's orientation: turn it when the game asks for an orientation
    /// of the other shape, and report what it shows. Under automatic rotation the user's shape is kept.
    /// </summary>
    private static void FollowRequestedOrientation(GameWorld world)
    {
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        var (fittedWidth, fittedHeight) = world.Device.FitScreen(width, height);
        if (fittedWidth != width || fittedHeight != height)
        {
            RL.SetWindowSize(fittedWidth, fittedHeight);

            // Turned about its left edge the window would run off the screen: keep it centred on its monitor.
            var monitor = RL.GetCurrentMonitor();
            var monitorWidth = RL.GetMonitorWidth(monitor);
            var monitorHeight = RL.GetMonitorHeight(monitor);
            if (monitorWidth > 0 && monitorHeight > 0)
            {
                var origin = RL.GetMonitorPosition(monitor);
                RL.SetWindowPosition((int)origin.X + Math.Max(0, (monitorWidth - fittedWidth) / 2), (int)origin.Y + Math.Max(0, (monitorHeight - fittedHeight) / 2));
            }
        }
    }
}
