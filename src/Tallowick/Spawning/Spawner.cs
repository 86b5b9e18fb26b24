using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Pooling;
using Tallowick.UI;

namespace Tallowick.Spawning;

/// <summary>
/// Creates objects from a template, or from a random template of a collection, at a spawn point: through
/// the template's pool or by copying it, once, after a delay, repeatedly, at random or at a list of
/// positions. It remembers what it made so that it can clean it up again.
/// </summary>
public class Spawner : Component, IContextListener, IApplicationEvents
{
    /// <summary>Objects a spawner may have out at once before its list of them grows (a snowfall's flakes).</summary>
    public const int EXPECTED_LIVE_SPAWNS = 32;

    /// <summary>The most room made ahead for a pool's objects; a bigger pool's list grows past it as needed.</summary>
    public const int MAX_REMEMBERED_ROOM = 1024;

    /// <summary>Where objects appear; a followed transform or a fixed position.</summary>
    public Target SpawnPoint;

    /// <summary>Spawn again every <see cref="SpawnRate"/> seconds.</summary>
    public bool LoopSpawning;

    /// <summary>Seconds of game time between looped spawns; looping needs a positive rate.</summary>
    public float SpawnRate;

    /// <summary>Raised after each spawn with the spawned object.</summary>
    public CallbackList<SceneObject> onSpawn = new();

    /// <summary>Spawn once when the component loads.</summary>
    public bool spawnOnLoad;

    /// <summary>The type of object we are spawing.</summary>
    public SpawnableType spawnableType = SpawnableType.GAME_OBJECT;

    /// <summary>The template to spawn.</summary>
    public SceneObject? templateToSpawn;

    /// <summary>The collection of templates to draw from with <see cref="SpawnableType.COLLECTION"/>.</summary>
    public TemplateCollection? templateCollection;

    /// <summary>The spawn point to create objects, uses this objects transform as default.</summary>
    public Transform? spawnPoint;

    /// <summary>If we should be responsible for destroying objects we created.</summary>
    public bool selfCleanup;

    /// <summary>Spawn through the template's pool when the template is poolable.</summary>
    public bool shouldPool;

    /// <summary>The parent to the spawned objects.</summary>
    public Transform? spawnParent;

    /// <summary>If we should spawn the object using its own offsets.</summary>
    public bool useTemplateOffsets;

    /// <summary>If the new object should use its own rotation or the spawn points.</summary>
    public bool useSpawnPointRotation;

    /// <summary>If we should spawn objects at the given spawn point or their default position.</summary>
    public bool useSpawnPointPosition = true;

    /// <summary>If we should scale objects.</summary>
    public bool useSpawnPointScale;

    /// <summary>The application is quitting: objects are left alone then.</summary>
    protected bool quitting;

    /// <summary>The pool membership of <see cref="templateToSpawn"/> while pooling, or null.</summary>
    protected Poolable? poolableTemplate;

    private List<SpawnedObject> cleanupObjects = new(EXPECTED_LIVE_SPAWNS);

    // The list taken while cleaning up, kept between cleanups so a restart allocates none.
    private List<SpawnedObject>? cleanupSpare = new(EXPECTED_LIVE_SPAWNS);
    private DelayedAction? loop;
    private bool loopHeld;
    private bool warnedAboutRate;

    /// <summary>The template spawned next; setting it is <see cref="SetSpawnObject"/>.</summary>
    public SceneObject? Template
    {
        get => templateToSpawn;
        set => SetSpawnObject(value);
    }

    /// <summary>The objects made and not yet cleaned up (some may have been destroyed or returned since).</summary>
    public IReadOnlyList<SpawnedObject> CleanupObjects => cleanupObjects;

    /// <summary>The pool membership spawns go through, or null when they copy the template.</summary>
    public Poolable? PoolableTemplate => poolableTemplate;

    /// <summary>A template chosen by a context (a template object, or an entity naming one) becomes the template.</summary>
    public virtual void ContextChanged(object? obj)
    {
        var template = obj switch
        {
            SceneObject sceneObject => sceneObject,
            TemplateConnection connection => connection.template,
            _ => null,
        };
        if (template is not null)
        {
            SetSpawnObject(template);
        }
    }

    /// <summary>Spawns one object from the template or the collection at the spawn point, and keeps a loop going.</summary>
    public void Spawn()
    {
        // The loop goes on whether or not this call made anything, so a skipped draw never ends it.
        try
        {
            SpawnOnce();
        }
        finally
        {
            ContinueLoop();
        }
    }

    public void Spawn(SceneObject template)
    {
        SetSpawnObject(template);
        Spawn();
    }

    public void Spawn(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            Spawn();
        }
    }

    public void SpawnAtPoint(Transform point)
    {
        SetSpawnPoint(point);
        Spawn();
    }

    public void SpawnAtPoint(Vector2 position)
    {
        SetSpawnPoint(position);
        Spawn();
    }

    /// <summary>
    /// Spawns once at each position in order: all at once when <paramref name="delay"/> is not positive,
    /// else one every <paramref name="delay"/> seconds of game time, on this object.
    /// </summary>
    public void SpawnAtPositions(IReadOnlyList<Vector2> positions, float delay)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (!(delay > 0))
        {
            for (var i = 0; i < positions.Count; i++)
            {
                SpawnAtPoint(positions[i]);
            }

            return;
        }

        // Copied, so a caller that reuses its list does not change what is still to come.
        var copy = new Vector2[positions.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = positions[i];
        }

        StartRoutine(SpawnInTurn(copy, delay));
    }

    /// <summary>Spawns once after <paramref name="seconds"/> of game time, unless this object is disabled first.</summary>
    public void SpawnAfterSeconds(float seconds) => StartRoutine(SpawnAfter(seconds));

    /// <summary>Spawns with a one in <paramref name="spawnChance"/> chance, drawn from the world's random source.</summary>
    public void RandomSpawn(int spawnChance) => RandomSpawn(spawnChance, World.Random);

    /// <summary>Spawns when a whole number drawn from 0 to <paramref name="spawnChance"/> - 1 is 0.</summary>
    public void RandomSpawn(int spawnChance, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (spawnChance <= 0)
        {
            Log.Warning("Spawner " + Name + " was given a spawn chance of " + spawnChance + "; it must be at least 1");
            return;
        }

        if (random.Next(spawnChance) == 0)
        {
            Spawn();
        }
    }

    public void SetSpawnPoint(Transform point) => SpawnPoint = Target.Follow(point);

    public void SetSpawnPoint(Vector2 position) => SpawnPoint = Target.At(position);

    /// <summary>
    /// Makes <paramref name="template"/> the one spawned from now on. While pooling, its pool is used; a template
    /// that has no pool membership is copied instead.
    /// </summary>
    public void SetSpawnObject(SceneObject? template)
    {
        UseTemplate(template);
        if (shouldPool && template is not null && poolableTemplate is null)
        {
            Log.Warning("Spawner " + Name + " has pooling on but the template " + template.Name + " has no Poolable component; it is copied instead");
        }
    }

    /// <summary>Returns the pooled objects this spawner made to their pools and destroys the others, skipping any already gone.</summary>
    public void CleanUp()
    {
        // Taken aside first: killing an object can run code that spawns again.
        var made = cleanupObjects;
        cleanupObjects = cleanupSpare ?? new List<SpawnedObject>(EXPECTED_LIVE_SPAWNS);
        cleanupSpare = null;
        for (var i = 0; i < made.Count; i++)
        {
            var spawned = made[i];
            if (!spawned.IsOut)
            {
                continue;
            }

            if (spawned.Pooled is { } pooled)
            {
                pooled.Kill();
            }
            else
            {
                World.Destroy(spawned.SceneObject);
            }
        }

        made.Clear();
        if (cleanupObjects.Count == 0)
        {
            cleanupSpare = cleanupObjects;
            cleanupObjects = made;
        }
        else
        {
            cleanupSpare = made;
        }
    }

    void IApplicationEvents.OnApplicationQuit() => quitting = true;

    /// <summary>Makes one object, without looping; the kinds of spawner decide here whether and where.</summary>
    protected virtual void SpawnOnce() => Create();

    /// <summary>Makes one object from the current template at the current spawn point; returns it, or null when none could be made.</summary>
    protected SceneObject? Create()
    {
        if (spawnableType == SpawnableType.COLLECTION)
        {
            if (templateCollection is null)
            {
                Log.Warning("Spawner " + Name + " spawns from a collection but has none");
                return null;
            }

            UseTemplate(templateCollection.Random(World.Random));
        }
        else if (shouldPool ? poolableTemplate?.SceneObject != templateToSpawn : poolableTemplate is not null)
        {
            // The template or the pooling switch was written directly; the pool must follow them.
            UseTemplate(templateToSpawn);
        }

        var template = templateToSpawn;
        if (template is null || template.IsDestroyed)
        {
            Log.Warning("Spawner " + Name + " has no template to spawn");
            return null;
        }

        var templateTransform = template.Transform;
        var pointTransform = spawnPoint ?? Transform;
        var rotation = useSpawnPointRotation
            ? pointTransform.Rotation + (useTemplateOffsets ? templateTransform.LocalRotation : 0f)
            : templateTransform.LocalRotation;
        var scale = useSpawnPointScale ? pointTransform.LocalScale : templateTransform.LocalScale;
        Vector2 position;
        if (useSpawnPointPosition)
        {
            var offset = useTemplateOffsets ? templateTransform.LocalPosition : Vector2.Zero;
            position = SpawnPointInWorld(template) + offset;
        }
        else
        {
            position = templateTransform.LocalPosition;
        }

        SceneObject made;
        if (shouldPool && poolableTemplate is not null)
        {
            RoomFor(PoolManager.GetPool(poolableTemplate).maxSize);
            var pooled = PoolManager.Spawn(poolableTemplate, position, rotation);
            if (pooled is null)
            {
                return null; // the pool is full and has said so
            }

            made = pooled.SceneObject;
            made.Transform.SetParent(spawnParent);
            made.Transform.LocalScale = scale;
            Remember(new SpawnedObject(made, pooled, pooled.SpawnCount));
        }
        else
        {
            made = World.Instantiate(template, position, rotation, spawnParent?.SceneObject);
            made.Transform.LocalScale = scale;
            Remember(new SpawnedObject(made, null, 0));
        }

        onSpawn.Invoke(made);
        return made;
    }

    protected override void OnCreate()
    {
        // A copied spawner starts with nothing made and nothing scheduled.
        cleanupObjects = new List<SpawnedObject>(EXPECTED_LIVE_SPAWNS);
        cleanupSpare = new List<SpawnedObject>(EXPECTED_LIVE_SPAWNS);
        loop = null;
        loopHeld = false;
        quitting = false;
        warnedAboutRate = false;
    }

    /// <summary>The load hook: settles the spawn point and the template, then spawns when asked to on load.</summary>
    protected override void OnStart()
    {
        spawnPoint ??= Transform;
        if (!SpawnPoint.IsSet)
        {
            SpawnPoint = Target.Follow(spawnPoint);
        }

        SetSpawnObject(templateToSpawn);
        if (spawnOnLoad)
        {
            Spawn();
        }
    }

    /// <summary>A loop held by disabling the spawner goes on once it is enabled again.</summary>
    protected override void OnEnable()
    {
        if (loopHeld)
        {
            loopHeld = false;
            ContinueLoop();
        }
    }

    protected override void OnDisable()
    {
        // A disabled spawner makes nothing on its own: the loop waits for it to be enabled again (and
        // nothing is made after a clean-up that no later clean-up would see).
        if (loop is { IsPending: true })
        {
            loop.Cancel();
            loopHeld = true;
        }

        if (selfCleanup && !quitting && !World.IsQuitting)
        {
            CleanUp();
        }
    }

    private void UseTemplate(SceneObject? template)
    {
        templateToSpawn = template;
        poolableTemplate = shouldPool ? template?.GetComponent<Poolable>() : null;
    }

    /// <summary>
    /// The spawn point in world units. A spawner laid out in the interface places its points on screen, so
    /// for a template that is not interface the screen point is carried into the world through the main camera.
    /// </summary>
    private Vector2 SpawnPointInWorld(SceneObject template)
    {
        var target = SpawnPoint.IsSet ? SpawnPoint : Target.Follow(spawnPoint ?? Transform);
        if (GetComponent<UiRect>() is null || template.GetComponent<UiRect>() is not null)
        {
            return target.Position;
        }

        var screen = target.Transform?.SceneObject.GetComponent<UiRect>() is { } rect
            ? UiPlacement.PivotOnScreen(rect)
            : target.Position;
        var camera = World.Rendering.MainCamera;
        if (camera is null)
        {
            Log.Warning("Spawner " + Name + " has no camera to place its interface spawn point in the world");
            return screen;
        }

        return camera.ScreenToWorld(screen);
    }

    /// <summary>
    /// Room to remember as many objects as the pool can hand out, made at the first spawn from it (the
    /// scene's start, for a looping spawner), so a pool that fills up later grows nothing in play.
    /// </summary>
    private void RoomFor(int objects)
    {
        var room = Math.Min(objects, MAX_REMEMBERED_ROOM);
        if (cleanupObjects.Capacity < room)
        {
            cleanupObjects.EnsureCapacity(room);
            cleanupSpare?.EnsureCapacity(room);
        }
    }

    private void Remember(SpawnedObject spawned)
    {
        if (cleanupObjects.Count == cleanupObjects.Capacity && cleanupObjects.Count > 0)
        {
            // Before the list grows, drop what is gone already, so a long loop does not hold every object it ever made.
            cleanupObjects.RemoveAll(static s => !s.IsOut);
        }

        cleanupObjects.Add(spawned);
    }

    private void ContinueLoop()
    {
        if (!LoopSpawning || IsDestroyed)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            loopHeld = true;
            return;
        }

        if (!(SpawnRate > 0) || !float.IsFinite(SpawnRate))
        {
            // A rate of zero would spawn every frame without end.
            if (!warnedAboutRate)
            {
                warnedAboutRate = true;
                Log.Warning("Spawner " + Name + " loops but its spawn rate is " + SpawnRate + "; it must be a positive number of seconds");
            }

            return;
        }

        loop ??= new DelayedAction(this, Spawn);
        loop.Schedule(SpawnRate);
    }

    private IEnumerator SpawnInTurn(Vector2[] positions, float delay)
    {
        var wait = new WaitForSeconds(delay);
        for (var i = 0; i < positions.Length; i++)
        {
            SpawnAtPoint(positions[i]);
            if (i < positions.Length - 1)
            {
                yield return wait;
            }
        }
    }

    private IEnumerator SpawnAfter(float seconds)
    {
        yield return new WaitForSeconds(float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);
        Spawn();
    }
}
