using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Notifications;

/// <summary>
/// The place to ask the player's leave for notifications after a reward. Desktop notifications need no
/// leave, so showing it does nothing; the popup is kept for platforms that ask.
/// </summary>
public sealed class NotificationPromptController : Component
{
    /// <summary>The popup that would ask for leave to notify.</summary>
    public PopupBuilder? notificationPrompt;

    public void Show()
    {
    }
}
