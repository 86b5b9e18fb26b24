namespace Tallowick.Pooling;

/// <summary>The points of a component's and a pooled object's life that <see cref="LifecycleEvents"/> reports.</summary>
public enum LifecycleEventType
{
    Created = 0,
    Started = 1,
    Enabled = 2,
    Spawned = 3,
    Disabled = 4,
    Destroyed = 5,
    Killed = 6,
}
