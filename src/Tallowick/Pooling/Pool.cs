using System.Numerics;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Pooling;

/// <summary>
/// Keeps idle copies of one template object, hands one out per spawn and takes it back when it is
/// killed. It holds at most <see cref="maxSize"/> objects and drifts toward <see cref="desiredSize"/>
/// by one object per interval, so bursts neither create nor destroy many objects in one frame.
/// </summary>
public sealed class Pool : FastBehaviour
{
    public const int DefaultSize = 10;

    /// <summary>Where <see cref="HideMode.POSITION"/> parks idle objects (the name is spelt so).</summary>
    public static readonly Vector2 hidePostiion = new(0f, 9000f);

    /// <summary>If we should debug this pool.</summary>
    public bool debug;

    /// <summary>If we should load this pool as it is needed: fill it on the first spawn instead of at start.</summary>
    public bool loadDynamic;

    /// <summary>The template spawned from this pool; the pool's identity in the <see cref="PoolManager"/>.</summary>
    public Poolable? poolableTemplate;

    /// <summary>The number of idle objects the pool tries to keep available for spawning.</summary>
    public int desiredSize = DefaultSize;

    /// <summary>The most objects the pool ever holds, idle and spawned together.</summary>
    public int maxSize = DefaultSize;

    public HideMode hideMode = HideMode.DISABLE;

    /// <summary>Set when the pool sits in the user interface; its objects keep the template's scale.</summary>
    public bool isUIPool;

    private Stack<Poolable> pool = new();
    private List<Type> cachedTypes = [];
    private bool initialized;
    private bool populated;
    private int spawnedCount;
    private int maxSpawnedCount;

    public bool Initialized => initialized;

    public bool Populated => populated;

    /// <summary>Objects handed out and not yet returned.</summary>
    public int SpawnedCount => spawnedCount;

    /// <summary>The highest <see cref="SpawnedCount"/> seen.</summary>
    public int MaxSpawnedCount => maxSpawnedCount;

    public int IdleCount => pool.Count;

    public int TotalPoolableCount => pool.Count + spawnedCount;

    /// <summary>The idle objects, the next to be handed out first.</summary>
    public Poolable[] Poolables => pool.ToArray();

    public IReadOnlyList<Type> CachedTypes => cachedTypes;

    public Poolable[] GetPool() => Poolables;

    /// <summary>Registers the pool with the manager and, unless it loads dynamically, fills it.</summary>
    public void Initialize()
    {
        if (initialized || poolableTemplate is null)
        {
            return;
        }

        initialized = true;
        if (!PoolManager.Register(this))
        {
            // Keep the newcomer from running before its object goes at the end of the frame.
            Enabled = false;
            World.Destroy(SceneObject);
            throw new DuplicatePoolException(Name);
        }

        if (debug)
        {
            Log.Info("Registered pool " + Name);
        }

        if (!loadDynamic)
        {
            Populate();
        }
    }

    /// <summary>Creates idle objects until <see cref="desiredSize"/> are idle (never beyond <see cref="maxSize"/> in all).</summary>
    public void Populate()
    {
        populated = true;
        while (pool.Count < desiredSize && TotalPoolableCount < maxSize && poolableTemplate is not null)
        {
            NewPoolable(false);
        }
    }

    /// <summary>Copies the template under the pool and puts it on the idle stack, hidden unless <paramref name="active"/>.</summary>
    public Poolable? NewPoolable(bool active)
    {
        if (poolableTemplate is null)
        {
            Log.Error("Pool attached to " + Name + " has no template to create objects from");
            return null;
        }

        var copy = World.Instantiate(poolableTemplate.SceneObject, SceneObject);
        var poolable = copy.GetComponent<Poolable>();
        if (poolable is null)
        {
            World.Destroy(copy);
            Log.Error("The template of the pool attached to " + Name + " has no Poolable");
            return null;
        }

        poolable.pool = this;
        if (!active)
        {
            Hide(poolable);
        }

        if (isUIPool)
        {
            copy.Transform.LocalScale = poolableTemplate.Transform.LocalScale;
        }

        for (var i = 0; i < cachedTypes.Count; i++)
        {
            poolable.Cache(cachedTypes[i]);
        }

        poolable.InPool = true;
        pool.Push(poolable);
        return poolable;
    }

    /// <summary>
    /// Hands out an idle object, active or not as <paramref name="setActive"/> says, placed at the position
    /// and rotation when both are given. Returns null when the pool is at its size limit, or when the
    /// object's own spawn callbacks already killed it.
    /// </summary>
    public Poolable? Spawn(Vector2? position = null, float? rotation = null, bool setActive = true)
    {
        if (loadDynamic && !populated)
        {
            Populate();
        }

        Poolable? poolable = null;
        while (poolable is null)
        {
            if (pool.Count == 0)
            {
                if (TotalPoolableCount >= maxSize)
                {
                    Log.Error("Pool attached to " + Name + " has reached its max size and is still trying to spawn");
                    return null;
                }

                if (debug)
                {
                    Log.Warning("Had to create poolable object in pool " + Name + " as there was not enough in the pool to take");
                }

                if (NewPoolable(true) is null)
                {
                    return null;
                }
            }

            var candidate = pool.Pop();
            candidate.InPool = false;
            if (!Exists(candidate))
            {
                continue; // destroyed from outside while idle
            }

            poolable = candidate;
        }

        // Counted before its spawn callbacks run: one of them may kill it again at once, and that return
        // must find it counted.
        spawnedCount++;
        if (spawnedCount > maxSpawnedCount)
        {
            maxSpawnedCount = spawnedCount;
        }

        var spawn = poolable.SpawnCount + 1;
        poolable.SceneObject.SetActive(setActive);
        if (position.HasValue && rotation.HasValue)
        {
            poolable.Spawn(this, position.GetValueOrDefault(), rotation.GetValueOrDefault());
        }
        else
        {
            poolable.Spawn(this);
        }

        // Killed (or destroyed, or handed out again) by its own spawn callbacks: it is no longer the caller's.
        return poolable.Alive && poolable.SpawnCount == spawn && Exists(poolable) ? poolable : null;
    }

    /// <summary>Takes a handed-out object back (as <see cref="Poolable.Kill"/> does).</summary>
    public void KillPoolable(Poolable? poolable)
    {
        if (poolable is null || !Exists(poolable))
        {
            Log.Warning("Tried to destroy null poolable object in pool " + Name);
            return;
        }

        // The object's own kill does the bookkeeping and tells its spawnables, exactly once.
        poolable.Kill();
    }

    /// <summary>Makes every idle object, and every object made later, cache its component of <paramref name="type"/>.</summary>
    public void WarmUpPool(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (cachedTypes.Contains(type))
        {
            return;
        }

        foreach (var poolable in pool)
        {
            if (Exists(poolable))
            {
                poolable.Cache(type);
            }
        }

        cachedTypes.Add(type);
    }

    public void WarmUpPool<T>() where T : Component => WarmUpPool(typeof(T));

    /// <summary>Moves the pool one object toward its desired size: one idle object destroyed, or one created.</summary>
    public void CheckPoolSize()
    {
        if (TotalPoolableCount > desiredSize && pool.Count > 0)
        {
            if (debug)
            {
                Log.Info("Shrinking pool " + Name + " as its size is over the desired size");
            }

            var idle = pool.Pop();
            idle.InPool = false;
            if (Exists(idle))
            {
                World.Destroy(idle.SceneObject);
            }

            return;
        }

        if (TotalPoolableCount < desiredSize && TotalPoolableCount < maxSize)
        {
            NewPoolable(false);
        }
    }

    /// <summary>Puts a killed object back on the idle stack, hidden and under the pool again.</summary>
    internal void Return(Poolable poolable)
    {
        if (debug)
        {
            Log.Info("Killing poolable " + poolable.Name);
        }

        var transform = poolable.CachedTransform;
        if (transform.Parent != Transform)
        {
            transform.SetParent(Transform);
        }

        Hide(poolable);
        if (!poolable.InPool)
        {
            poolable.InPool = true;
            pool.Push(poolable);
        }

        if (spawnedCount > 0)
        {
            spawnedCount--;
        }
    }

    /// <summary>A handed-out object was destroyed instead of killed: it no longer counts toward the size.</summary>
    internal void Forget()
    {
        if (spawnedCount > 0)
        {
            spawnedCount--;
        }
    }

    protected override void IntervalUpdate()
    {
        if (populated)
        {
            CheckPoolSize();
        }
    }

    protected override void OnCreate()
    {
        // A copy of a pool starts empty; its objects are its own.
        pool = new Stack<Poolable>();
        cachedTypes = [.. cachedTypes];
        initialized = false;
        populated = false;
        spawnedCount = 0;
        maxSpawnedCount = 0;
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (debug)
        {
            Log.Info("Deregistering pool " + Name);
            var summary = Name + " reached a max size of " + maxSpawnedCount + " and had a desired size of " + desiredSize;
            if (desiredSize < maxSpawnedCount)
            {
                Log.Warning(summary);
            }
            else
            {
                Log.Info(summary);
            }
        }

        PoolManager.DeRegister(this);
    }

    private void Hide(Poolable poolable)
    {
        if (hideMode == HideMode.POSITION)
        {
            poolable.CachedTransform.Position = hidePostiion;
        }
        else
        {
            poolable.SceneObject.SetActive(false);
        }
    }

    private static bool Exists(Poolable poolable) =>
        !poolable.IsDestroyed && poolable.SceneObject is { IsDestroyed: false, DestroyPending: false };
}
