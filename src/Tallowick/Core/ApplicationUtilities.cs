using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick;

/// <summary>
/// Application-level operations for buttons and callback lists: named orientation settings and which
/// orientations automatic rotation may use, an orientation toggle that can be remembered across launches,
/// opening web addresses and quitting.
/// </summary>
public sealed class ApplicationUtilities : DataAsset, IContentAsset
{
    /// <summary>The stored setting that keeps a chosen screen orientation across launches.</summary>
    public const string ORIENTATION_KEY = "SavedOrientation";

    /// <summary>If we should auto save rotation changes.</summary>
    public bool saveOrientation;

    /// <summary>All of the orientation settings to allow for this app.</summary>
    public OrientationSetting[] orientationSettings = [];

    private OrientationSetting? currentOrientation;

    public static event Action? onOrientationChanged;

    /// <summary>
    /// The setting in force; until one is chosen, the first configured one (or one that allows nothing),
    /// whose locks are applied on this first read.
    /// </summary>
    public OrientationSetting CurrentOrientation
    {
        get
        {
            if (currentOrientation is null)
            {
                currentOrientation = orientationSettings.Length > 0 ? orientationSettings[0] : new OrientationSetting();
                currentOrientation.ApplyLocks(Device);
            }

            return currentOrientation;
        }
    }

    private static DeviceServices Device =>
        GameWorld.Current?.Device ?? throw new InvalidOperationException("No game world is running, so the screen orientation cannot be set.");

    /// <summary>
    /// Start-up hook, run before the first scene loads: restores a remembered screen orientation. A stored
    /// value that names no screen orientation is ignored with a warning.
    /// </summary>
    public static void Initialize()
    {
        if (!PersistentData.HasKey(ORIENTATION_KEY))
        {
            return;
        }

        var stored = PersistentData.GetInt(ORIENTATION_KEY, 0);
        if (stored is < (int)ScreenOrientation.Portrait or > (int)ScreenOrientation.AutoRotation)
        {
            Log.Warning($"Stored setting '{ORIENTATION_KEY}' holds {stored}, which is no screen orientation; it is ignored.");
            return;
        }

        Device.RequestedOrientation = (ScreenOrientation)stored;
    }

    /// <summary>
    /// Makes the setting named <paramref name="key"/> current, applies its locks and sets its orientation. An
    /// unknown name changes nothing; the change event is raised either way.
    /// </summary>
    public void SetOrientationSetting(string key)
    {
        var setting = Find(key);
        if (setting is not null)
        {
            currentOrientation = setting;
            setting.ApplyLocks(Device);
            Device.RequestedOrientation = setting.mode;
        }

        onOrientationChanged?.Invoke();
    }

    /// <summary>
    /// Makes the setting named <paramref name="key"/> current and applies its locks, then locks the screen to
    /// the last usable device orientation (automatic rotation when there was none).
    /// </summary>
    public void AutoLockOrientation(string key)
    {
        var setting = Find(key);
        if (setting is not null)
        {
            currentOrientation = setting;
            setting.ApplyLocks(Device);
        }

        var last = ApplicationManager.LastScreenOrientation;
        Device.RequestedOrientation = last is >= (int)DeviceOrientation.Portrait and <= (int)DeviceOrientation.LandscapeRight
            ? (ScreenOrientation)last
            : ScreenOrientation.AutoRotation;
    }

    /// <summary>Turns the screen to the current setting's next orientation, remembering it when <see cref="saveOrientation"/> is on.</summary>
    public void ToggleDeviceOrientation()
    {
        var setting = CurrentOrientation;
        var device = Device;
        device.RequestedOrientation = setting.NextOrientation(device.RequestedOrientation);
        if (saveOrientation)
        {
            PersistentData.SetInt(ORIENTATION_KEY, (int)device.RequestedOrientation);
        }

        onOrientationChanged?.Invoke();
    }

    /// <summary>Asks the platform to open <paramref name="url"/>; only web addresses are opened.</summary>
    public void OpenURL(string url) => Device.OpenUrl(url);

    public void Quit() => Device.Quit();

    /// <summary>Settings are objects with "key", "mode" (an orientation name) and the four "allow" flags.</summary>
    public void ReadContent(AssetReader reader)
    {
        saveOrientation = reader.GetBool("saveOrientation", saveOrientation);
        if (reader.Has("orientationSettings"))
        {
            orientationSettings = [.. reader.GetObjects("orientationSettings", static item => new OrientationSetting
            {
                key = item.GetString("key", "Key"),
                mode = item.GetEnum("mode", ScreenOrientation.AutoRotation),
                allowLandscapeLeft = item.GetBool("allowLandscapeLeft", false),
                allowLandscapeRight = item.GetBool("allowLandscapeRight", false),
                allowPortrait = item.GetBool("allowPortrait", false),
                allowPortraitUpsideDown = item.GetBool("allowPortraitUpsideDown", false),
            })];
        }
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static ApplicationUtilities() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests() => onOrientationChanged = null;

    private OrientationSetting? Find(string key)
    {
        foreach (var setting in orientationSettings)
        {
            if (setting is not null && setting.key == key)
            {
                return setting;
            }
        }

        return null;
    }
}
