using System.Runtime.InteropServices;
using Engine.Device;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick;

/// <summary>
/// Tracks in-game pause, focus, quit and the last usable device orientation, keeps a back-navigation
/// history, and hosts the waiting routines that must outlive the objects that start them.
/// </summary>
public sealed class ApplicationManager : Singleton<ApplicationManager>, IFrameUpdate
{
    public const string LAST_SCREEN_ORIENTATION_KEY = "LastScreenOrientation";

    /// <summary>Landscape left: the orientation assumed until one was stored.</summary>
    public const int DefaultScreenOrientation = (int)DeviceOrientation.LandscapeLeft;

    public const int DefaultTargetFrameRate = 30;

    /// <summary>The time scale applied while paused.</summary>
    public float pausedTimeScale;

    public bool applyTargetFramerate = true;

    public int targetFrameRate = DefaultTargetFrameRate;

    /// <summary>Enables diagnostic log lines.</summary>
    public bool debug;

    private float resumeTimeScale = 1f;
    private bool resumeScaleHeld;
    private readonly Stack<Action> history = new();

    public static event Action? onPause;

    public static event Action? onLostFocus;

    public static event Action? onGainedFocus;

    public static event Action? onQuit;

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>.</summary>
    public static bool paused { get; private set; }

    /// <summary>The last device orientation that was neither flat nor undetermined, in the device numbering 0..6.</summary>
    public static int LastScreenOrientation { get; set; } = DefaultScreenOrientation;

    public int HistoryCount => history.Count;

    /// <summary>The number of frames (at least one) that <paramref name="seconds"/> lasts at the target frame rate.</summary>
    public static int ConvertSecondsToFPS(float seconds)
    {
        var rate = RegisteredInstance?.targetFrameRate ?? DefaultTargetFrameRate;
        var frames = Math.Abs(MathF.Truncate(rate * seconds));
        if (float.IsNaN(frames))
        {
            return 1;
        }

        // Compare in floating point so huge durations clamp instead of overflowing.
        return frames >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)frames);
    }

    public void Pause()
    {
        if (paused)
        {
            return;
        }

        resumeTimeScale = World.Time.TimeScale;
        resumeScaleHeld = false;
        World.Time.TimeScale = pausedTimeScale;
        onPause?.Invoke();
        paused = true;
    }

    public void Resume()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        World.Time.TimeScale = resumeTimeScale;
        if (resumeScaleHeld && resumeTimeScale > 0)
        {
            // The held scale came from a clock, which keeps physics steps per scaled second constant.
            World.Time.PhysicsStep = Timing.FrameClock.DefaultDeltaTime * resumeTimeScale;
        }

        resumeScaleHeld = false;
    }

    /// <summary>
    /// While the game is paused, a time scale set by a clock (an expiring slow motion, an animated change)
    /// is held as the scale to resume with instead of lifting the pause. Returns whether it was held.
    /// </summary>
    public static bool HoldTimeScaleWhilePaused(float scale)
    {
        if (!paused || RegisteredInstance is not { } manager)
        {
            return false;
        }

        manager.resumeTimeScale = scale;
        manager.resumeScaleHeld = true;
        return true;
    }

    /// <summary>Asks the host to quit the application.</summary>
    public void Quit() => World.Device.Quit();

    public void AddHistory(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        history.Push(action);
    }

    /// <summary>Runs the most recently pushed history action; with no history a back press does nothing.</summary>
    public void PopHistory()
    {
        if (history.TryPop(out var action))
        {
            action();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (debug)
        {
            Log.Info(RuntimeInformation.FrameworkDescription);
        }

        World.Device.NeverSleep = true;
        LastScreenOrientation = PersistentData.GetInt(LAST_SCREEN_ORIENTATION_KEY, DefaultScreenOrientation);
    }

    protected override void OnStart()
    {
        if (applyTargetFramerate)
        {
            World.Time.TargetFrameRate = targetFrameRate;
        }
    }

    void IFrameUpdate.OnFrame()
    {
        var orientation = (int)World.Device.Orientation;
        if (orientation is (int)DeviceOrientation.FaceDown or (int)DeviceOrientation.FaceUp or (int)DeviceOrientation.Unknown)
        {
            return;
        }

        // Writing only on change keeps the frame free of store traffic; the stored value ends the same.
        if (orientation != LastScreenOrientation || !PersistentData.HasKey(LAST_SCREEN_ORIENTATION_KEY))
        {
            LastScreenOrientation = orientation;
            PersistentData.SetInt(LAST_SCREEN_ORIENTATION_KEY, orientation);
        }
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            onGainedFocus?.Invoke();
            if (debug)
            {
                Log.Info("Application has gained focus");
            }
        }
        else
        {
            onLostFocus?.Invoke();
            if (debug)
            {
                Log.Info("Application has lost focus");
            }
        }
    }

    public override void OnApplicationQuit()
    {
        onQuit?.Invoke();
        base.OnApplicationQuit();
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static ApplicationManager() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        paused = false;
        LastScreenOrientation = DefaultScreenOrientation;
        onPause = null;
        onLostFocus = null;
        onGainedFocus = null;
        onQuit = null;
    }
}
