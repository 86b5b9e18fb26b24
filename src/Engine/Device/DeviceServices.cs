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
    public const string ApplicationIdentifierDefault = "com.tallowick.pellam";
    private const string DeviceIdFileName = "device-id";
    private string? deviceId;

    public DeviceServices(string persistentDataPath, string contentPath)
    {
        PersistentDataPath = persistentDataPath;
        ContentPath = contentPath;
    }

    /// <summary>The user's writable data folder (stored settings, logs, device identifier).</summary>
    public string PersistentDataPath { get; }

    /// <summary>The shipped, read-only content folder (data assets, fonts, sounds).</summary>
    public string ContentPath { get; }

    public string ApplicationIdentifier { get; set; } = ApplicationIdentifierDefault;

    public string ApplicationVersion { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => Environment.MachineName;

    /// <summary>The system language as an English name ("English", "German", ...), from the current UI culture.</summary>
    public string SystemLanguage { get; set; } = LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>Current orientation; the host sets it from the window's shape.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public bool AllowPortrait { get; set; } = true;

    public bool AllowPortraitUpsideDown { get; set; }

    public bool AllowLandscapeLeft { get; set; }

    public bool AllowLandscapeRight { get; set; }

    /// <summary>The orientation the game asked for; the window host reshapes the window to follow it.</summary>
    public ScreenOrientation RequestedOrientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>The part of the screen free of notches and rounded corners, in pixels (x, y, width, height).</summary>
    public Vector4 SafeArea { get; set; } = new(0, 0, 540, 960);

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

    public static string LanguageName(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && neutral.Parent != CultureInfo.InvariantCulture && !Equals(neutral.Parent, neutral))
        {
            neutral = neutral.Parent;
        }

        return neutral == CultureInfo.InvariantCulture || string.IsNullOrEmpty(neutral.Name) ? "English" : new CultureInfo(neutral.Name).EnglishName;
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
