using Engine.Scenes;
using Tallowick.Pooling;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Pooling;

/// <summary>A test world with helpers to make pooled templates and pools.</summary>
internal sealed class PoolFixture : IDisposable
{
    public PoolFixture(float frameSeconds = 0.1f)
    {
        Test = new TestWorld();
        Test.Host.FrameSeconds = frameSeconds;

        // The first frame only starts the clock.
        Test.Host.Step();
    }

    public TestWorld Test { get; }

    public Engine.Core.GameWorld World => Test.World;

    /// <summary>A template with a <see cref="Poolable"/> and a <see cref="SpawnRecorder"/>.</summary>
    public static Poolable Template(string name = "Coin")
    {
        var template = new SceneObject(name);
        var poolable = template.AddComponent<Poolable>();
        template.AddComponent<SpawnRecorder>();
        return poolable;
    }

    public Pool MakePool(Poolable template, int desiredSize = 10, int maxSize = 10, bool loadDynamic = false, HideMode hideMode = HideMode.DISABLE)
    {
        var pool = new Pool
        {
            poolableTemplate = template,
            desiredSize = desiredSize,
            maxSize = maxSize,
            loadDynamic = loadDynamic,
            hideMode = hideMode,
        };
        World.CreateObject(template.Name + " Pool").AddComponent(pool);
        return pool;
    }

    public void Step(int frames = 1) => Test.Host.Step(frames);

    public void Dispose() => Test.Dispose();
}
