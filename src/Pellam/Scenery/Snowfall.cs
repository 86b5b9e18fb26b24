using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Pooling;
using Tallowick.Spawning;

/// <summary>
/// Light snow over the world: a spawner on a strip just above the view, moving with the camera, sends
/// pooled flakes down that return to their pool after a while.
/// </summary>
public static class Snowfall
{
    /// <summary>Seconds between two flakes.</summary>
    public const float SpawnSeconds = 0.1f;

    /// <summary>Seconds a flake falls before it goes back to the pool (it has left the view by then).</summary>
    public const float FlakeSeconds = 14f;

    public const float FlakeSize = 0.16f;

    /// <summary>Flakes alive at once, with room for a slow frame: lifetime ÷ interval and a margin.</summary>
    public const int PoolSize = 180;
    public const int FlakeOrder = 60;
    private static readonly Color Flake = new(1f, 1f, 1f, 0.85f);

    /// <summary>Puts the spawner under the camera; <paramref name="halfHeight"/> and <paramref name="halfWidth"/> describe the view.</summary>
    public static ShapeSpawner Build(Scene scene, SceneObject cameraObject, float halfHeight, float halfWidth)
    {
        var template = FlakeTemplate();
        var pool = new Pool { poolableTemplate = template.GetComponent<Poolable>(), desiredSize = PoolSize, maxSize = PoolSize, loadDynamic = true };
        scene.CreateObject("Snowflake Pool").AddComponent(pool);

        var strip = new SceneObject("Snowfall");
        strip.Transform.LocalPosition = new Vector2(0f, halfHeight + 0.5f);

        // A box spawner's size is its own scale: the strip spans the view and a little beyond.
        strip.Transform.LocalScale = new Vector2(halfWidth * 1.4f, 0.3f);
        ArtShapes.Attach(cameraObject, strip);

        var spawner = strip.AddComponent<ShapeSpawner>();
        spawner.spawnShape = SpawnShape.CUBE;
        spawner.templateToSpawn = template;
        spawner.shouldPool = true;
        spawner.LoopSpawning = true;
        spawner.SpawnRate = SpawnSeconds;
        spawner.spawnOnLoad = true;
        strip.AddComponent<SnowQuality>().spawner = spawner;
        return spawner;
    }

    public static SceneObject FlakeTemplate()
    {
        var flake = new SceneObject("Snowflake");
        ArtShapes.Add(flake, "Flake", Sprite.Circle, new Vector2(FlakeSize, FlakeSize), Flake, Vector2.Zero, FlakeOrder);
        flake.AddComponent<Snowflake>();
        flake.AddComponent<Poolable>();
        var expire = flake.AddComponent<Destroy>();
        expire.destroyAfterSeconds = true;
        expire.seconds = FlakeSeconds;
        return flake;
    }
}
