using System.Numerics;
using Engine.Logging;

namespace Tallowick.Pooling;

/// <summary>
/// Marks an object as recycled through a <see cref="Pool"/>. It is idle (hidden in its pool) or alive
/// (handed out); its <see cref="ISpawnable"/> components are told of each change.
/// </summary>
public sealed class Poolable : CacheBehaviour
{
    /// <summary>Spawn listeners an object may have before the list of them grows.</summary>
    public const int READY_SPAWNABLES = 4;

    /// <summary>The pool that owns this object, set when it is first handed out.</summary>
    public Pool? pool;

    // Room for an object's spawn listeners, so finding them at its first spawn in play grows nothing.
    private readonly List<ISpawnable> spawnables = new(READY_SPAWNABLES);
    private bool spawnablesFound;
    private DelayedAction? delayedKill;

    /// <summary>Handed out and not killed since.</summary>
    public bool Alive { get; private set; }

    /// <summary>How many times the object was handed out; tells one spawn of it from a later one.</summary>
    public int SpawnCount { get; private set; }

    /// <summary>On its pool's idle stack; guards against the same object being stacked twice.</summary>
    internal bool InPool { get; set; }

    public void Spawn(Pool pool)
    {
        this.pool = pool;
        OnSpawn();
    }

    /// <summary>Places the object at <paramref name="position"/> (world) and <paramref name="rotation"/> (degrees), then spawns it.</summary>
    public void Spawn(Pool pool, Vector2 position, float rotation)
    {
        var transform = CachedTransform;
        transform.Position = position;
        transform.Rotation = rotation;
        Spawn(pool);
    }

    public void OnSpawn()
    {
        if (Alive)
        {
            Log.Warning("Trying to spawn Poolable that is already alive");
            return;
        }

        Alive = true;
        SpawnCount++;
        var found = Spawnables;
        for (var i = 0; i < found.Count; i++)
        {
            found[i].OnSpawn();
        }
    }

    /// <summary>Returns the object to its pool (hidden, ready to be handed out again) and tells its spawnables.</summary>
    public void Kill()
    {
        if (!Alive)
        {
            Log.Warning("Tried to kill a dead poolable");
            return;
        }

        Alive = false;
        delayedKill?.Cancel();
        if (pool is { IsDestroyed: false } owner)
        {
            owner.Return(this);
        }
        else
        {
            // Its pool is gone, so there is nowhere to go back to.
            World.Destroy(SceneObject);
        }

        var found = Spawnables;
        for (var i = 0; i < found.Count; i++)
        {
            found[i].OnKill();
        }
    }

    /// <summary>Kills the object after <paramref name="seconds"/> of game time, unless it is killed before.</summary>
    public void KillAfter(float seconds)
    {
        // A poolable used before it came alive has none yet.
        delayedKill ??= new DelayedAction(this, KillIfAlive);
        delayedKill.Schedule(seconds);
    }

    protected override void OnCreate()
    {
        // A copy of a live object starts idle, with nothing found or scheduled for it yet.
        Alive = false;
        SpawnCount = 0;
        InPool = false;
        spawnablesFound = false;
        spawnables.Clear();

        // Made with the copy, while the pool fills, so a first timed kill in play allocates nothing.
        delayedKill = new DelayedAction(this, KillIfAlive);
    }

    protected override void OnDisable() => delayedKill?.CancelIfInactive();

    protected override void OnDestroy()
    {
        // Destroyed while handed out (a scene unloaded, a parent went): the pool stops counting it.
        if (Alive && pool is { IsDestroyed: false } owner)
        {
            owner.Forget();
        }

        Alive = false;
    }

    private List<ISpawnable> Spawnables
    {
        get
        {
            if (!spawnablesFound)
            {
                spawnablesFound = true;
                SceneObject.GetComponentsInChildren(spawnables, includeInactive: true);
            }

            return spawnables;
        }
    }

    private void KillIfAlive()
    {
        if (Alive)
        {
            Kill();
        }
    }
}
