using Engine.Logging;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Notifications;

/// <summary>Shows "v" and the application's version in the text element of its object.</summary>
public sealed class VersionText : Component
{
    protected override void OnStart()
    {
        var text = GetComponent<UiText>();
        if (text is null)
        {
            Log.Warning($"{this} needs a text element on its object to show the version in.");
            return;
        }

        text.Text = "v" + World.Device.ApplicationVersion;
    }
}
