/*
 * Picks one of two lists by the flag and keeps no state, so a repeated value invokes the same list
 * again.
 */
using Engine.Core;
using Engine.Scenes;

namespace Tallowick;

/// <summary>Forwards the application's pause and focus changes to callback lists the scene wires.</summary>
public sealed class ApplicationPauseEvents : Component, IApplicationEvents
{
    public CallbackList onPause = new();
    public CallbackList onResume = new();
    public CallbackList onFocusLost = new();
    public CallbackList onFocusGained = new();

    /// <summary>
    /// In-game pausing through ApplicationManager.Pause does not come through here; it raises that
    /// class's own static onPause.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            onPause.Invoke();
        }
        else
        {
            onResume.Invoke();
        }
    }

    public void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            onFocusGained.Invoke();
        }
        else
        {
            onFocusLost.Invoke();
        }
    }
}
