using Engine.Input;
using Engine.Scenes;
using Tallowick;

/// <summary>
/// The full-screen setting: F11 or Alt+Enter switches it anywhere in the game, as does the settings
/// screen's choice. It is kept in the stored setting "FullScreen" (1 or 0) and restored when loaded; the
/// window follows at the next frame.
/// </summary>
public sealed class FullScreenControl : Component, IFrameUpdate
{
    public const string PREFS_KEY = "FullScreen";
    public const KeyCode TOGGLE_KEY = ControlMap.FULL_SCREEN_KEY;

    /// <summary>Raised after the setting changed, by a key or by the settings screen.</summary>
    public static event Action? OnChanged;

    public bool FullScreen
    {
        get => World.Device.FullScreen;
        set
        {
            if (World.Device.FullScreen == value)
            {
                return;
            }

            World.Device.FullScreen = value;
            PersistentData.SetInt(PREFS_KEY, value ? 1 : 0);
            PersistentData.SaveSoon();
            OnChanged?.Invoke();
        }
    }

    public void Toggle() => FullScreen = !FullScreen;

    public void OnFrame()
    {
        var input = World.Input;
        var altEnter = input.GetKeyDown(KeyCode.Enter) && (input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt));
        if (input.GetKeyDown(TOGGLE_KEY) || altEnter)
        {
            Toggle();
        }
    }

    protected override void OnCreate() => World.Device.FullScreen = PersistentData.GetInt(PREFS_KEY, 0) != 0;
}
