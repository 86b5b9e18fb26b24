using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Pooling;

namespace Pellam.Bench.Pooling;

/// <summary>
/// Spawning and killing many pooled objects once the pool is warm: each cycle spawns every object through
/// the pool manager (a lookup by template each time), runs a frame, kills them all and runs another frame.
/// Reports the bytes allocated per cycle (it should be 0) and the mean cycle time.
/// </summary>
public sealed class PoolBenchmark : IBenchmark
{
    private const int Objects = 10_000;
    private const int WarmUpCycles = 3;
    private const int MeasuredCycles = 20;
    private const float Spacing = 0.01f;
    private const float LifetimeSeconds = 60f;

    public string Name => "pools";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        world.MakeCurrent();
        var template = BuildTemplate();
        var pool = new Pool { poolableTemplate = template, desiredSize = Objects, maxSize = Objects };
        world.CreateObject("Pickups Pool").AddComponent(pool);
        var spawned = new Poolable?[Objects];
        host.Step();

        for (var i = 0; i < WarmUpCycles; i++)
        {
            Cycle(host, template, spawned);
        }

        Measure.Settle();
        var bytes = Measure.AllocatedBytes(() =>
        {
            for (var i = 0; i < MeasuredCycles; i++)
            {
                Cycle(host, template, spawned);
            }
        });
        var milliseconds = Measure.Milliseconds(() =>
        {
            for (var i = 0; i < MeasuredCycles; i++)
            {
                Cycle(host, template, spawned);
            }
        });

        if (pool.SpawnedCount != 0 || pool.TotalPoolableCount != Objects)
        {
            throw new InvalidOperationException($"The pool lost track of its objects ({pool.SpawnedCount} out, {pool.TotalPoolableCount} in all).");
        }

        report.Add("pools.alloc_bytes_per_cycle", (double)bytes / MeasuredCycles, "B");
        report.Add("pools.cycle_mean_us", milliseconds * 1000.0 / MeasuredCycles, "us");
    }

    private static void Cycle(HeadlessHost host, Poolable template, Poolable?[] spawned)
    {
        for (var i = 0; i < spawned.Length; i++)
        {
            spawned[i] = PoolManager.Spawn(template, new Vector2(i * Spacing, 0f), 0f);
        }

        host.Step();
        for (var i = 0; i < spawned.Length; i++)
        {
            spawned[i]?.Kill();
            spawned[i] = null;
        }

        host.Step();
    }

    /// <summary>A pickup as the game pools them: a sprite, a timed destroy component and a spawn callback.</summary>
    private static Poolable BuildTemplate()
    {
        var template = new SceneObject("Pickup");
        var poolable = template.AddComponent<Poolable>();
        template.AddComponent<SpriteRenderer>();
        // A long timed end: scheduled on every spawn and called off by every kill.
        template.AddComponent(new Destroy { destroyAfterSeconds = true, seconds = LifetimeSeconds });
        var events = new LifecycleEvents();
        var spawnedEvent = new LifecycleEvent(LifecycleEventType.Spawned);
        spawnedEvent.callbacks.AddListener(SpawnCounter.Count);
        events.events = [spawnedEvent];
        template.AddComponent(events);
        return poolable;
    }

    private static class SpawnCounter
    {
        private static long spawns;

        public static void Count() => spawns++;
    }
}
