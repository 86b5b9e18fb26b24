using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>
/// Binds an event key to callbacks supplied by code. It lives inside the component that owns it, joins the
/// event's handlers when initialised and leaves them when destroyed.
/// </summary>
[Serializable]
public class EventHandlerBasic : ITallowickEvent
{
    public const string DefaultName = "Handler";

    /// <summary>The handler's name: the event key's asset name once a key is set.</summary>
    public string name = DefaultName;

    /// <summary>The key this handler listens to (normally a <see cref="GlobalEvent"/>).</summary>
    public Key? eventKey;

    /// <summary>Taken from the event's debug flag when initialised.</summary>
    public bool debug;

    /// <summary>Called with the event's argument, or null when it was raised without one.</summary>
    public Action<object?>? onInvoke;

    private SceneObject? owner;

    public virtual SceneObject? Owner => owner;

    /// <summary>Sets the owner and registers with the event key; without a key, logs an error and stays unregistered.</summary>
    public virtual void Initialize(SceneObject? owner)
    {
        this.owner = owner;
        debug = eventKey is GlobalEvent globalEvent && globalEvent.debug;
        if (eventKey is not null)
        {
            GlobalEvent.RegisterHandler(this, eventKey);
        }
        else
        {
            Log.Error(name + " does not have an event key set for object " + owner?.Name);
        }

        UpdateName();
    }

    /// <summary>Initialises, then adds each callback to <see cref="onInvoke"/>.</summary>
    public virtual void Initialize(SceneObject? owner, params Action<object?>[] callbacks)
    {
        Initialize(owner);
        foreach (var callback in callbacks)
        {
            onInvoke += callback;
        }
    }

    /// <summary>Leaves the event's handlers; owners call it when they are destroyed.</summary>
    public void Destroy()
    {
        if (eventKey is not null)
        {
            GlobalEvent.DeregisterHandler(this, eventKey);
        }
    }

    public virtual void InvokeEvent()
    {
        if (debug)
        {
            Log.Info("Invoking event privately " + name);
        }

        onInvoke?.Invoke(null);
    }

    public virtual void InvokeEvent(object? value)
    {
        if (debug)
        {
            Log.Info("Invoking event privately " + name);
        }

        onInvoke?.Invoke(value);
    }

    public void UpdateName()
    {
        if (eventKey is not null)
        {
            name = eventKey.AssetName;
        }
    }
}
