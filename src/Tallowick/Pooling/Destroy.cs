using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Pooling;

/// <summary>
/// Ends an object's life (after a time or on request, with an optional effect) in the way that suits
/// it: a pooled object is killed back into its pool, another one is destroyed; or only chosen
/// components are removed.
/// </summary>
public sealed class Destroy : Component, ISpawnable
{
    public const float DefaultSeconds = 2f;

    /// <summary>If we should destroy the object after seconds.</summary>
    public bool destroyAfterSeconds;

    /// <summary>The seconds until destroying the object.</summary>
    public float seconds = DefaultSeconds;

    /// <summary>If we should destroy a component rather than the entire object.</summary>
    public bool destroyComponent;

    /// <summary>The components to destroy when <see cref="destroyComponent"/> is set.</summary>
    public Component[] components = [];

    /// <summary>The effect to show when destroying this object (a template; pooled when it has a <see cref="Poolable"/>).</summary>
    public SceneObject? destroyEffect;

    /// <summary>The offset for the position of the destroy effect.</summary>
    public Vector2 destroyEffectOffset;

    /// <summary>Methods to invoke when this object is destroyed.</summary>
    public CallbackList whenDestroyed = new();

    private Poolable? poolable;
    private Poolable? effectPoolable;
    private bool isDestroying;
    private DelayedAction? delayedDestroy;
    private List<Transform> childScratch = [];
    private List<Poolable> poolableScratch = [];

    /// <summary>A whole-object destruction is under way.</summary>
    public bool IsDestroying => isDestroying;

    public bool IsPooled => poolable is not null;

    public void TriggerDestroy() => TriggerDestroy(true);

    public void TriggerDestroyWithoutEffect() => TriggerDestroy(false);

    public void TriggerDestroy(bool playEffect)
    {
        if (isDestroying)
        {
            return;
        }

        isDestroying = !destroyComponent;
        delayedDestroy?.Cancel();

        // Taken first: a pooled object parked at its pool's hide position would put the effect there.
        var effectPosition = Transform.Position + destroyEffectOffset;
        if (destroyComponent)
        {
            for (var i = 0; i < components.Length; i++)
            {
                if (components[i] is { IsDestroyed: false } component)
                {
                    World.Destroy(component);
                }
            }
        }
        else if (poolable is { pool: not null })
        {
            poolable.Kill();
        }
        else
        {
            World.Destroy(SceneObject);
        }

        if (playEffect && destroyEffect is { IsDestroyed: false } effect)
        {
            var rotation = effect.Transform.Rotation;
            if (effectPoolable is not null)
            {
                PoolManager.Spawn(effectPoolable, effectPosition, rotation);
            }
            else
            {
                World.Instantiate(effect, effectPosition, rotation);
            }
        }

        whenDestroyed.Invoke();
    }

    /// <summary>Destroys the object (with its effect) after <paramref name="seconds"/> of game time.</summary>
    public void TriggerDestroyAfterSeconds(float seconds)
    {
        delayedDestroy ??= new DelayedAction(this, TriggerDestroy);
        delayedDestroy.Schedule(seconds);
    }

    /// <summary>Ends each direct child: through its own <see cref="Destroy"/> when it has one, else by destroying it.</summary>
    public void TriggerDestroyChildren(bool playEffect)
    {
        // Killed children go back under their pools, so walk a copy of the child list.
        childScratch.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            childScratch.Add(transform.GetChild(i));
        }

        for (var i = 0; i < childScratch.Count; i++)
        {
            var child = childScratch[i].SceneObject;
            if (child.IsDestroyed)
            {
                continue;
            }

            var destroy = child.GetComponent<Destroy>();
            if (destroy is not null)
            {
                destroy.TriggerDestroy(playEffect);
            }
            else
            {
                World.Destroy(child);
            }
        }

        childScratch.Clear();
    }

    /// <summary>Kills every handed-out pooled object on this object and below it.</summary>
    public void TriggerDestroyPoolableChildren()
    {
        poolableScratch.Clear();
        SceneObject.GetComponentsInChildren(poolableScratch);
        for (var i = 0; i < poolableScratch.Count; i++)
        {
            if (poolableScratch[i].Alive)
            {
                poolableScratch[i].Kill();
            }
        }

        poolableScratch.Clear();
    }

    public void OnSpawn()
    {
        if (destroyAfterSeconds)
        {
            TriggerDestroyAfterSeconds(seconds);
        }

        isDestroying = false;
    }

    /// <summary>A timed end still pending belongs to the life that just ended, not to the next one.</summary>
    public void OnKill() => delayedDestroy?.Cancel();

    protected override void OnCreate()
    {
        // Made with the copy, while its pool fills, so a first timed end in play allocates nothing.
        delayedDestroy = new DelayedAction(this, TriggerDestroy);
        childScratch = [];
        poolableScratch = [];
        isDestroying = false;
        poolable = GetComponent<Poolable>();
        effectPoolable = destroyEffect?.GetComponent<Poolable>();
    }

    protected override void OnDisable() => delayedDestroy?.CancelIfInactive();

    protected override void OnEnable()
    {
        if (poolable is not null)
        {
            return; // the spawn hook does the work
        }

        if (destroyAfterSeconds)
        {
            TriggerDestroyAfterSeconds(seconds);
        }

        isDestroying = false;
    }
}
