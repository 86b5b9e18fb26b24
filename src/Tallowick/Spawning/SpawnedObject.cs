using Engine.Scenes;
using Tallowick.Pooling;

namespace Tallowick.Spawning;

/// <summary>
/// One object a spawner made: its scene object and, when it came from a pool, its pool membership with the
/// spawn it was handed out in, so that an object returned and handed out again to someone else is left alone.
/// </summary>
public readonly record struct SpawnedObject(SceneObject SceneObject, Poolable? Pooled, int Spawn)
{
    /// <summary>Still out in the world as this spawner made it: not destroyed, and when pooled not returned since.</summary>
    public bool IsOut
    {
        get
        {
            if (SceneObject.IsDestroyed || SceneObject.DestroyPending)
            {
                return false;
            }

            return Pooled is null || (!Pooled.IsDestroyed && Pooled.Alive && Pooled.SpawnCount == Spawn);
        }
    }
}
