using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Pooling;

/// <summary>
/// Finds or makes the pool of a template on first use and spawns through it. The lookup is a map keyed
/// by the template itself, so finding a pool allocates nothing.
/// </summary>
public static class PoolManager
{
    /// <summary>The suffix of the name of a pool made on demand.</summary>
    public const string PoolNameSuffix = " Pool";

    private static readonly Dictionary<Poolable, Pool> pools = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Pool> found = [];

    static PoolManager()
    {
        SingletonStates.Register(static () =>
        {
            pools.Clear();
            found.Clear();
        });
    }

    public static int PoolCount => pools.Count;

    /// <summary>Records <paramref name="pool"/> for its template; false when the template has a pool already.</summary>
    public static bool Register(Pool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var template = pool.poolableTemplate;
        if (template is null)
        {
            return false;
        }

        if (pools.TryGetValue(template, out var existing) && existing != pool && Usable(existing))
        {
            return false;
        }

        pools[template] = pool;
        return true;
    }

    /// <summary>Forgets <paramref name="pool"/>; the entry of its template is kept when it belongs to another pool.</summary>
    public static void DeRegister(Pool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var template = pool.poolableTemplate;
        if (template is not null && pools.TryGetValue(template, out var registered) && registered == pool)
        {
            pools.Remove(template);
        }
    }

    public static bool TryGetRegisteredPool(Poolable template, out Pool pool)
    {
        if (pools.TryGetValue(template, out var registered) && Usable(registered))
        {
            pool = registered;
            return true;
        }

        pool = null!;
        return false;
    }

    /// <summary>The pool of <paramref name="template"/>: the registered one, one found in the loaded scenes, or a new one.</summary>
    public static Pool GetPool(Poolable template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (TryGetRegisteredPool(template, out var pool))
        {
            return pool;
        }

        var world = GameWorld.Current ?? throw new InvalidOperationException("No game world is running, so no pool can be found or made.");
        found.Clear();
        world.FindObjectsOfType(found);
        try
        {
            for (var i = 0; i < found.Count; i++)
            {
                var candidate = found[i];
                if (candidate.poolableTemplate is { } other && !TryGetRegisteredPool(other, out _))
                {
                    candidate.Initialize();
                }
            }
        }
        finally
        {
            found.Clear();
        }

        if (TryGetRegisteredPool(template, out pool))
        {
            return pool;
        }

        // The template is set before the pool joins the scene, so the pool registers itself as it is created.
        var holder = world.CreateObject(template.Name + PoolNameSuffix);
        var made = new Pool { poolableTemplate = template };
        holder.AddComponent(made);
        return made;
    }

    public static Pool GetPool(SceneObject template) => GetPool(PoolableOf(template));

    /// <summary>Finds or makes the pool of each template, in order, and initialises it.</summary>
    public static void InitializePools(IEnumerable<Poolable> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var template in templates)
        {
            GetPool(template).Initialize();
        }
    }

    /// <summary>Hands out an active object of <paramref name="template"/>'s pool at the position and rotation (degrees).</summary>
    public static Poolable? Spawn(Poolable template, Vector2 position, float rotation = 0f) =>
        GetPool(template).Spawn(position, rotation, true);

    public static Poolable? Spawn(SceneObject template, Vector2 position, float rotation = 0f) =>
        Spawn(PoolableOf(template), position, rotation);

    /// <summary>Spawns as <see cref="Spawn(Poolable, Vector2, float)"/> and returns the spawned object's <typeparamref name="T"/>.</summary>
    public static T? Spawn<T>(Poolable template, Vector2 position, float rotation = 0f) where T : class =>
        Spawn(template, position, rotation)?.SceneObject.GetComponent<T>();

    public static Poolable? SpawnTemplate(Poolable template, Vector2 position, float rotation = 0f) =>
        GetPool(template).Spawn(position, rotation, true);

    public static T? SpawnTemplate<T>(Poolable template, Vector2 position, float rotation = 0f) where T : class =>
        SpawnTemplate(template, position, rotation)?.SceneObject.GetComponent<T>();

    private static Poolable PoolableOf(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var poolable = template.GetComponent<Poolable>();
        if (poolable is null)
        {
            Log.Error("'" + template.Name + "' has no Poolable and cannot be pooled");
            throw new ArgumentException($"'{template.Name}' has no Poolable component.", nameof(template));
        }

        return poolable;
    }

    /// <summary>A pool counts while it lives in the running world; tests start many worlds.</summary>
    private static bool Usable(Pool pool) =>
        !pool.IsDestroyed && pool.SceneObject is { IsDestroyed: false } owner && owner.World == GameWorld.Current;
}
