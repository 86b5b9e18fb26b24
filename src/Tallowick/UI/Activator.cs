using Engine.Logging;
using Tallowick.Events;

namespace Tallowick.UI;

/// <summary>
/// A display that global events show and hide: each show handler's event shows it, each hide handler's
/// event hides it. An event raised with false does the opposite.
/// </summary>
public sealed class Activator : DisplayBehaviour
{
    /// <summary>The handler to show the object.</summary>
    public EventHandlerBasic[] showHandlers = [];

    /// <summary>The handler to hide the object.</summary>
    public EventHandlerBasic[] hideHandlers = [];

    /// <summary>Shows the display for null, a value that is not a bool, or true; hides it (when active) for false.</summary>
    public void SetActive(object? value)
    {
        if (debug)
        {
            Log.Info("Setting " + Name + " active = " + value);
        }

        if (value is false)
        {
            HideWhenActive();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Hides the display (when active) for null, a value that is not a bool, or true; shows it for false.</summary>
    public void SetInActive(object? value)
    {
        if (debug)
        {
            Log.Info("Setting " + Name + " active = " + value);
        }

        if (value is false)
        {
            Show();
        }
        else
        {
            HideWhenActive();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Action<object?> show = SetActive;
        Action<object?> hide = SetInActive;
        for (var i = 0; i < showHandlers.Length; i++)
        {
            Listen(showHandlers[i], show);
        }

        for (var i = 0; i < hideHandlers.Length; i++)
        {
            Listen(hideHandlers[i], hide);
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < showHandlers.Length; i++)
        {
            showHandlers[i]?.Destroy();
        }

        for (var i = 0; i < hideHandlers.Length; i++)
        {
            hideHandlers[i]?.Destroy();
        }

        base.OnDestroy();
    }

    private void Listen(EventHandlerBasic? handler, Action<object?> callback)
    {
        if (handler is null)
        {
            return;
        }

        // A copy of a live activator arrives with the callback already on its handlers.
        handler.onInvoke -= callback;
        handler.Initialize(SceneObject, callback);
    }

    private void HideWhenActive()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            Hide();
        }
    }
}
