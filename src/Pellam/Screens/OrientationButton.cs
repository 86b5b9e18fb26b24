using Engine.Scenes;
using Tallowick;

/// <summary>
/// Switches between the application's orientation settings in turn (portrait, landscape, ...) and, when the
/// utilities keep orientation changes, stores the new one so the next launch starts in it.
/// </summary>
public sealed class OrientationButton : Component
{
    public ApplicationUtilities? utilities;

    public void Rotate()
    {
        if (utilities is not { orientationSettings.Length: > 0 } app)
        {
            return;
        }

        // After a launch that restored a stored orientation, the screen tells which setting is in force.
        var current = Array.FindIndex(app.orientationSettings, setting => setting.mode == World.Device.RequestedOrientation);
        if (current < 0)
        {
            current = Array.IndexOf(app.orientationSettings, app.CurrentOrientation);
        }

        var next = app.orientationSettings[(current + 1) % app.orientationSettings.Length];
        app.SetOrientationSetting(next.key);
        if (app.saveOrientation)
        {
            PersistentData.SetInt(ApplicationUtilities.ORIENTATION_KEY, (int)World.Device.RequestedOrientation);
        }
    }
}
