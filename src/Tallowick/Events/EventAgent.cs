using Engine.Logging;

namespace Tallowick.Events;

/// <summary>
/// Holds the event handlers of one scene object. Its handlers hear their events raised globally, and the
/// agent can raise an event locally, on this object's handlers alone.
/// </summary>
public class EventAgent : CacheBehaviour
{
    /// <summary>If events should be triggered when this object is disabled.</summary>
    public bool invokeEventsWhenDisabled = true;

    /// <summary>All of the handlers for events.</summary>
    public EventHandlerAdvanced[] handlers = [];

    private Dictionary<Key, List<EventHandlerAdvanced>>? events;
    private bool handlersInitialized;

    /// <summary>Adds a handler; on a live agent it is initialised and registered at once.</summary>
    public void AddHandler(EventHandlerAdvanced handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers = [.. handlers, handler];
        if (handlersInitialized)
        {
            InitializeHandler(handler);
        }

        if (events is not null && handler.eventKey is not null)
        {
            ListFor(events, handler.eventKey).Add(handler);
        }
    }

    /// <summary>Calls this agent's handlers for <paramref name="key"/> without an argument; nothing global happens.</summary>
    public virtual void InvokeEvent(Key key)
    {
        var list = HandlersFor(key);
        if (list is null || !GlobalEvent.TryEnterRaise(key))
        {
            return;
        }

        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i].InvokeEvent();
            }
        }
        finally
        {
            GlobalEvent.ExitRaise();
        }
    }

    /// <summary>Calls this agent's handlers for <paramref name="key"/> with <paramref name="value"/>.</summary>
    public virtual void InvokeEvent(Key key, object? value)
    {
        var list = HandlersFor(key);
        if (list is null || !GlobalEvent.TryEnterRaise(key))
        {
            return;
        }

        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i].InvokeEvent(value);
            }
        }
        finally
        {
            GlobalEvent.ExitRaise();
        }
    }

    /// <summary>Raises <paramref name="e"/> globally with no argument (for callback lists).</summary>
    public void InvokeGlobalEvent(GlobalEvent e) => e.InvokeGlobal();

    protected override void OnCreate()
    {
        // A copy of a live agent starts with its own lookup, not the one of the agent it was copied from.
        events = null;
        handlersInitialized = true;
        for (var i = 0; i < handlers.Length; i++)
        {
            InitializeHandler(handlers[i]);
        }
    }

    protected override void OnEnable()
    {
        if (!invokeEventsWhenDisabled)
        {
            SetHandlersEnabled(true);
        }
    }

    protected override void OnDisable()
    {
        if (!invokeEventsWhenDisabled)
        {
            SetHandlersEnabled(false);
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i].Destroy();
        }
    }

    private static List<EventHandlerAdvanced> ListFor(Dictionary<Key, List<EventHandlerAdvanced>> map, Key key)
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = [];
            map.Add(key, list);
        }

        return list;
    }

    private void InitializeHandler(EventHandlerAdvanced handler)
    {
        handler.Initialize(SceneObject);
        handler.debug = debug;
    }

    private void SetHandlersEnabled(bool value)
    {
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i].enabled = value;
        }
    }

    private List<EventHandlerAdvanced>? HandlersFor(Key key)
    {
        if (events is null)
        {
            events = new Dictionary<Key, List<EventHandlerAdvanced>>(ReferenceEqualityComparer.Instance);
            for (var i = 0; i < handlers.Length; i++)
            {
                if (handlers[i].eventKey is { } handlerKey)
                {
                    ListFor(events, handlerKey).Add(handlers[i]);
                }
            }
        }

        if (key is not null && events.TryGetValue(key, out var list))
        {
            return list;
        }

        if (debug)
        {
            Log.Error("Event with key " + key + " invoked on " + Name + " but the event does not exist");
        }

        return null;
    }
}
