using Engine.Core;

namespace Tallowick.Pooling;

/// <summary>One entry of <see cref="LifecycleEvents"/>: the point of life it answers and what it calls then.</summary>
[Serializable]
public sealed class LifecycleEvent
{
    public LifecycleEventType eventType;

    public CallbackList callbacks = new();

    public LifecycleEvent()
    {
    }

    public LifecycleEvent(LifecycleEventType eventType)
    {
        this.eventType = eventType;
    }
}
