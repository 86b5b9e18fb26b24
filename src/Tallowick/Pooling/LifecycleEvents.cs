using Engine.Scenes;

namespace Tallowick.Pooling;

/// <summary>
/// Calls the scene's callback lists at chosen points of its object's life: created, started, enabled,
/// disabled, destroyed, and spawned from or killed back into its pool.
/// </summary>
public sealed class LifecycleEvents : Component, ISpawnable
{
    /// <summary>All of the events that we will trigger, called in this order.</summary>
    public LifecycleEvent[] events = [];

    public void OnSpawn() => Raise(LifecycleEventType.Spawned);

    public void OnKill() => Raise(LifecycleEventType.Killed);

    protected override void OnCreate() => Raise(LifecycleEventType.Created);

    protected override void OnStart() => Raise(LifecycleEventType.Started);

    protected override void OnEnable() => Raise(LifecycleEventType.Enabled);

    protected override void OnDisable() => Raise(LifecycleEventType.Disabled);

    protected override void OnDestroy() => Raise(LifecycleEventType.Destroyed);

    private void Raise(LifecycleEventType type)
    {
        var entries = events;
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] is { } entry && entry.eventType == type)
            {
                entry.callbacks.Invoke();
            }
        }
    }
}
