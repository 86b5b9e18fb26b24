using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tallowick.Pooling;
using Tallowick.Spawning;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Spawning;

/// <summary>A test world with frames of a tenth of a second, and helpers to make templates and spawners.</summary>
internal sealed class SpawnerFixture : IDisposable
{
    public const float FrameSeconds = 0.1f;

    public SpawnerFixture()
    {
        Test = new TestWorld();
        Test.Host.FrameSeconds = FrameSeconds;

        // The first frame only starts the clock.
        Test.Host.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public static SceneObject Template(string name = "Crate") => new(name);

    public static SceneObject PooledTemplate(string name = "Coin")
    {
        var template = new SceneObject(name);
        template.AddComponent<Poolable>();
        return template;
    }

    /// <summary>A spawner on a new object at <paramref name="position"/>, started (its load hook has run).</summary>
    public T Spawner<T>(T spawner, Vector2 position = default) where T : Spawner
    {
        var holder = World.CreateObject("Spawner");
        holder.Transform.Position = position;
        holder.AddComponent(spawner);
        Step();
        return spawner;
    }

    /// <summary>Records every object <paramref name="spawner"/> reports spawned, in order.</summary>
    public static List<SceneObject> Record(Spawner spawner)
    {
        var spawned = new List<SceneObject>();
        spawner.onSpawn.AddListener(spawned.Add);
        return spawned;
    }

    public void Step(int frames = 1) => Test.Host.Step(frames);

    public void Dispose() => Test.Dispose();
}
