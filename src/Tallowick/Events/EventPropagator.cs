using Engine.Logging;

namespace Tallowick.Events;

/// <summary>An agent that forwards the events in its filter to the nearest event agent above it; its own handlers are not used.</summary>
public class EventPropagator : EventAgent
{
    /// <summary>The events that we want to propagate.</summary>
    public List<Key> filter = [];

    /// <summary>The agent events are forwarded to, found among the ancestors when the propagator starts.</summary>
    public EventAgent? parentHandler;

    public override void InvokeEvent(Key key)
    {
        if (filter.Contains(key))
        {
            parentHandler?.InvokeEvent(key);
        }
    }

    public override void InvokeEvent(Key key, object? value)
    {
        if (filter.Contains(key))
        {
            parentHandler?.InvokeEvent(key, value);
        }
    }

    protected override void OnStart()
    {
        for (var ancestor = Transform.Parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            var agent = ancestor.SceneObject.GetComponent<EventAgent>();
            if (agent is not null)
            {
                parentHandler = agent;
                return;
            }
        }

        Log.Error(Name + " could not find a parent handler to propagate events to");
    }
}
