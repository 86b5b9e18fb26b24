using System.Globalization;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;

namespace Tallowick.Notifications;

/// <summary>
/// Developer capture tool, driven from the keyboard after each frame's update: S starts and stops recording
/// a numbered PNG sequence at a fixed simulated frame rate, G saves one picture, X eases into slow motion
/// and back out. Pictures go to a fresh folder under the user's pictures folder, "Captures/" + <see cref="folder"/>.
/// While this component is active it sets the time scale every frame (easing it towards 1 when not in slow
/// motion), which overrides pauses and every other time-scale change: add it only to development runs.
/// </summary>
public sealed class Screenshot : Component, IAfterFrameUpdate
{
    public const string DefaultFolder = "ScreenshotFolder";
    public const string CapturesFolder = "Captures";
    public const int DefaultFrameRate = 60;
    public const float DefaultTimeScaleMin = 0.01f;
    public const float DefaultTimeScaleSpeed = 0.2f;
    public const string FileNameFormat = "{0}/{1:D04}.png";

    // Slow motion counts as arrived this close above its lowest time scale (the easing never quite gets there).
    private const float SlowMotionArrival = 0.001f;

    // Separators and drive marks are refused on every system, so a name means the same folder everywhere.
    private static readonly char[] ForbiddenNameCharacters = [.. Path.GetInvalidFileNameChars(), '/', '\\', ':'];

    /// <summary>The name of the capture folder under Captures/ (one folder name, no path).</summary>
    public string folder = DefaultFolder;

    /// <summary>Simulated frames per second while capturing.</summary>
    public int frameRate = DefaultFrameRate;

    /// <summary>The capture's size multiplier.</summary>
    public int overSize = 1;

    /// <summary>The lowest time scale of slow motion.</summary>
    public float timeScaleMin = DefaultTimeScaleMin;

    /// <summary>Seconds the easing of the time scale takes per step.</summary>
    public float timeScaleSpeed = DefaultTimeScaleSpeed;

    /// <summary>Recording a frame sequence.</summary>
    public bool capture;

    /// <summary>One picture asked for, taken this frame.</summary>
    public bool screenGrab;

    /// <summary>The folder pictures are written to, chosen on the first captured frame.</summary>
    public string realFolder = string.Empty;

    /// <summary>No frame has been captured yet in this run.</summary>
    public bool firstFrame = true;

    /// <summary>Hide the interface while capturing; kept for scenes that set it, not read.</summary>
    public bool m_hideUI = true;

    /// <summary>Easing into slow motion.</summary>
    public bool slowMo;

    /// <summary>Make the main camera's background colour transparent in the pictures.</summary>
    public bool transparentBackground;

    /// <summary>
    /// The folder Captures/ goes in; when unset, the user's pictures folder, or the data folder on a system
    /// without one.
    /// </summary>
    public string? PicturesFolder { get; set; }

    public void OnAfterFrame()
    {
        ReadKeys();
        var time = World.Time;
        if (capture || screenGrab)
        {
            if (firstFrame && !PrepareFolder())
            {
                capture = false;
                screenGrab = false;
            }
            else
            {
                time.CaptureFrameRate = Math.Max(0, frameRate);
                RequestCapture(time.FrameCount);
                screenGrab = false;
            }
        }
        else if (time.CaptureFrameRate > 0)
        {
            time.CaptureFrameRate = 0;
        }

        EaseTimeScale();
    }

    /// <summary>
    /// <paramref name="name"/> when it is a single, plain folder name; otherwise a warning and the default, so
    /// a configured name can never point outside the captures folder.
    /// </summary>
    public static string SafeFolderName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)
            || Path.IsPathRooted(name)
            || name.Contains("..", StringComparison.Ordinal)
            || name.Trim('.').Length == 0
            || name.IndexOfAny(ForbiddenNameCharacters) >= 0)
        {
            Log.Warning($"The capture folder name '{name}' is not a plain folder name; '{DefaultFolder}' is used.");
            return DefaultFolder;
        }

        return name;
    }

    /// <summary><paramref name="path"/> if nothing is there yet, else the path followed by 1, 2, 3 ..., the first that is free.</summary>
    public static string FirstFreeFolder(string path)
    {
        if (IsFree(path))
        {
            return path;
        }

        for (var number = 1; ; number++)
        {
            var candidate = path + number.ToString(CultureInfo.InvariantCulture);
            if (IsFree(candidate))
            {
                return candidate;
            }
        }
    }

    private static bool IsFree(string path) => !Directory.Exists(path) && !File.Exists(path);

    /// <summary>Hermite smooth step: eases from <paramref name="from"/> to <paramref name="to"/> by the clamped fraction.</summary>
    private static float SmoothStep(float from, float to, float fraction)
    {
        var t = Math.Clamp(fraction, 0f, 1f);
        t = (-2f * t * t * t) + (3f * t * t);
        return (to * t) + (from * (1f - t));
    }

    private void ReadKeys()
    {
        var input = World.Input;
        if (input.GetKeyDown(KeyCode.S))
        {
            capture = !capture;
            Log.Info(capture ? "Capturing started" : "Capturing finished");
        }

        if (input.GetKeyDown(KeyCode.G))
        {
            screenGrab = true;
            Log.Info("Taking Screen Grab");
        }

        if (input.GetKeyDown(KeyCode.X))
        {
            slowMo = !slowMo;
        }
    }

    /// <summary>Chooses and creates the run's capture folder; false (logged) when it cannot be created.</summary>
    private bool PrepareFolder()
    {
        Log.Info("First Frame");
        var root = PicturesFolder;
        if (string.IsNullOrEmpty(root))
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        }

        if (string.IsNullOrEmpty(root))
        {
            root = World.Device.PersistentDataPath;
        }

        var chosen = FirstFreeFolder(Path.Combine(root, CapturesFolder, SafeFolderName(folder)));
        try
        {
            Directory.CreateDirectory(chosen);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not create the capture folder {chosen}: {exception.Message}. Capturing stopped.");
            return false;
        }

        realFolder = chosen;
        firstFrame = false;
        return true;
    }

    private void RequestCapture(long frame)
    {
        var path = string.Format(CultureInfo.InvariantCulture, FileNameFormat, realFolder, frame);
        var rendering = World.Rendering;
        if (transparentBackground)
        {
            var background = rendering.MainCamera?.BackgroundColor ?? Color.Black;
            rendering.RequestScreenCapture(new ScreenCaptureRequest(path, 1, background));
        }
        else
        {
            rendering.RequestScreenCapture(new ScreenCaptureRequest(path, Math.Max(1, overSize)));
        }
    }

    private void EaseTimeScale()
    {
        var time = World.Time;
        // A non-positive easing time means "at once" rather than a division by zero.
        var fraction = timeScaleSpeed > 0 ? time.UnscaledDeltaTime / timeScaleSpeed : 1f;
        if (slowMo)
        {
            time.TimeScale = Math.Max(0f, SmoothStep(time.TimeScale, timeScaleMin, fraction));
            if (time.TimeScale <= timeScaleMin + SlowMotionArrival)
            {
                slowMo = false;
            }
        }
        else
        {
            time.TimeScale = Math.Max(0f, SmoothStep(time.TimeScale, 1f, fraction));
        }
    }
}
