using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Device;

/// <summary>
/// What the game asks of the device: orientation (the window's shape stands for it), safe area, language,
/// a stable device identifier, system description, application identity, data folders, opening web
/// addresses and quitting.
/// </summary>
public sealed class DeviceServices
{
    private const string DeviceIdFileName = "device-id";
    private string? deviceId;
    private bool allowPortrait = true;
    private bool allowPortraitUpsideDown;
    private bool allowLandscapeLeft;
    private bool allowLandscapeRight;
    private ScreenOrientation requestedOrientation = ScreenOrientation.Portrait;

    public DeviceServices(string persistentDataPath, string contentPath)
    {
        PersistentDataPath = persistentDataPath;
        ContentPath = contentPath;
    }

    /// <summary>The desktop's notification service, or null where there is none (headless runs, no session bus).</summary>
    public ISystemNotifier? Notifier { get; set; }

    /// <summary>The user's writable data folder (stored settings, logs, device identifier).</summary>
    public string PersistentDataPath { get; }

    /// <summary>The shipped, read-only content folder (data assets, fonts, sounds).</summary>
    public string ContentPath { get; }

    /// <summary>The product's identifier; the world sets it from its options.</summary>
    public string ApplicationIdentifier { get; set; } = string.Empty;

    public string ApplicationVersion { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => Environment.MachineName;

    /// <summary>The system language as an English name ("English", "German", ...), from the current UI culture.</summary>
    public string SystemLanguage { get; set; } = LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>How the device is held; the host sets it to what the screen shows (see <see cref="FitScreen"/>).</summary>
    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.Portrait;

    /// <summary>Whether automatic rotation may show portrait.</summary>
    public bool AllowPortrait
    {
        get => allowPortrait;
        set => SetOrientationState(ref allowPortrait, value);
    }

    public bool AllowPortraitUpsideDown
    {
        get => allowPortraitUpsideDown;
        set => SetOrientationState(ref allowPortraitUpsideDown, value);
    }

    public bool AllowLandscapeLeft
    {
        get => allowLandscapeLeft;
        set => SetOrientationState(ref allowLandscapeLeft, value);
    }

    public bool AllowLandscapeRight
    {
        get => allowLandscapeRight;
        set => SetOrientationState(ref allowLandscapeRight, value);
    }

    /// <summary>The orientation the game set the screen to; the host reshapes the screen to follow it.</summary>
    public ScreenOrientation RequestedOrientation
    {
        get => requestedOrientation;
        set => SetOrientationState(ref requestedOrientation, value);
    }

    /// <summary>Grows whenever the requested orientation or an allowed orientation changes, so hosts refit only then.</summary>
    public int OrientationVersion { get; private set; }

    /// <summary>The part of the screen free of notches and rounded corners, in pixels (x, y, width, height).</summary>
    public Vector4 SafeArea { get; set; } = new(0, 0, 540, 960);

    /// <summary>
    /// Whether the game asks to fill the whole screen; a window host follows it at the next frame, and back
    /// in a window it has the size and place it had before. A headless run only keeps the wish.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>Keep the screen awake while playing.</summary>
    public bool NeverSleep { get; set; }

    /// <summary>Set by <see cref="Quit"/>; hosts stop their loop when they see it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Opens addresses in the system browser; replaced in tests.</summary>
    public Func<string, bool> UrlOpener { get; set; } = DefaultOpenUrl;

    /// <summary>A random identifier made on first use and kept in the data folder.</summary>
    public string DeviceUniqueIdentifier => deviceId ??= LoadOrCreateDeviceId();

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }

        return UrlOpener(uri.AbsoluteUri);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Whether automatic rotation may show <paramref name="orientation"/>; flat and unknown never are.</summary>
    public bool IsAllowed(DeviceOrientation orientation) => orientation switch
    {
        DeviceOrientation.Portrait => AllowPortrait,
        DeviceOrientation.PortraitUpsideDown => AllowPortraitUpsideDown,
        DeviceOrientation.LandscapeLeft => AllowLandscapeLeft,
        DeviceOrientation.LandscapeRight => AllowLandscapeRight,
        _ => false,
    };

    /// <summary>
    /// Fits a screen of <paramref name="width"/> x <paramref name="height"/> pixels to the requested
    /// orientation and sets <see cref="Orientation"/> to what it then shows. A fixed orientation swaps the
    /// sides of a screen of the wrong shape. Automatic rotation keeps the shape the user gave the window and
    /// shows an allowed orientation of that shape (the current one when it still fits); only when no
    /// orientation of that shape is allowed but one of the other is does the screen turn. With nothing
    /// allowed the shape alone decides. Returns the size the screen should have.
    /// </summary>
    public (int Width, int Height) FitScreen(int width, int height)
    {
        var portraitShape = height >= width;
        if (RequestedOrientation == ScreenOrientation.AutoRotation)
        {
            var shapeAllowed = portraitShape ? AllowPortrait || AllowPortraitUpsideDown : AllowLandscapeLeft || AllowLandscapeRight;
            var otherAllowed = portraitShape ? AllowLandscapeLeft || AllowLandscapeRight : AllowPortrait || AllowPortraitUpsideDown;
            if (!shapeAllowed && otherAllowed)
            {
                portraitShape = !portraitShape;
                (width, height) = (height, width);
            }

            Orientation = AutoRotatedOrientation(portraitShape);
            return (width, height);
        }

        var wantsPortrait = RequestedOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        if (wantsPortrait != portraitShape && width != height)
        {
            (width, height) = (height, width);
        }

        Orientation = (DeviceOrientation)(int)RequestedOrientation;
        return (width, height);
    }

    /// <summary>
    /// Sets <see cref="Orientation"/> to what a screen of <paramref name="width"/> x <paramref name="height"/>
    /// pixels shows when it cannot turn (a full screen): the requested orientation when it has that shape,
    /// else an allowed one of that shape, else that shape's usual one.
    /// </summary>
    public void ShowFixedScreen(int width, int height)
    {
        var portraitShape = height >= width;
        var requested = RequestedOrientation;
        var requestedPortrait = requested is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        var requestedLandscape = requested is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        if ((portraitShape && requestedPortrait) || (!portraitShape && requestedLandscape))
        {
            Orientation = (DeviceOrientation)(int)requested;
            return;
        }

        Orientation = AutoRotatedOrientation(portraitShape);
    }

    public static string LanguageName(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && neutral.Parent != CultureInfo.InvariantCulture && !Equals(neutral.Parent, neutral))
        {
            neutral = neutral.Parent;
        }

        return neutral == CultureInfo.InvariantCulture || string.IsNullOrEmpty(neutral.Name) ? "English" : new CultureInfo(neutral.Name).EnglishName;
    }

    private DeviceOrientation AutoRotatedOrientation(bool portraitShape)
    {
        var (first, second) = portraitShape
            ? (DeviceOrientation.Portrait, DeviceOrientation.PortraitUpsideDown)
            : (DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeRight);
        if ((Orientation == first || Orientation == second) && IsAllowed(Orientation))
        {
            return Orientation;
        }

        return IsAllowed(first) || !IsAllowed(second) ? first : second;
    }

    private void SetOrientationState<T>(ref T field, T value) where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            OrientationVersion++;
        }
    }

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(PersistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out _))
                {
                    return text;
                }
            }

            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(PersistentDataPath);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the device identifier in {path}: {exception.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }

    private static bool DefaultOpenUrl(string url)
    {
        try
        {
            var start = System.OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(System.OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {url}: {exception.Message}");
            return false;
        }
    }
}
