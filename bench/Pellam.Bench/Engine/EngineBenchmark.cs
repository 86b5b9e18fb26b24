/*
 * Steps one world of like items and reports mean frame time, bytes per frame and gen-0
 * collections. Each item carries two kinds of work: OnFrame rotates it, while its Pulse routine
 * waits and resumes. The warm-up and Settle come before the counters are first read, so setup
 * stays out of the figures.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;

namespace Pellam.Bench.Engine;

/// <summary>1,000 objects, each with a per-frame component, a sprite and a running routine, for 10,000 frames.</summary>
public sealed class EngineBenchmark : IBenchmark
{
    private const int Objects = 1000;
    private const int WarmFrames = 200;
    private const int Frames = 10_000;

    public string Name => "engine";

    public void Run(BenchReport report)
    {
        var host = new HeadlessHost(new global::Engine.Core.WorldOptions { Seed = 1 });
        var world = host.World;
        world.CreateObject("Camera").AddComponent<Camera>();
        for (var i = 0; i < Objects; i++)
        {
            var item = world.CreateObject("Item " + i);
            // Fills a grid of 40 columns and 25 rows: item 85 lands at (5, 2), with sorting order
            // 1.
            item.Transform.LocalPosition = new Vector2(i % 40, i / 40);
            var sprite = item.AddComponent<SpriteRenderer>();
            sprite.SortingOrder = i % 7;
            var mover = item.AddComponent<Wobble>();
            mover.StartRoutine(mover.Pulse());
        }

        host.Step(WarmFrames);
        Measure.Settle();
        var gen0 = GC.CollectionCount(0);
        // This counter covers the current thread only, and it is read again before report.Add,
        // whose list and text would otherwise count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        host.Step(Frames);
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        report.Add("engine.frame_mean_ms", elapsed / Frames, "ms");
        report.Add("engine.alloc_bytes_per_frame", (double)allocated / Frames, "B");
        report.Add("engine.gen0_collections", GC.CollectionCount(0) - gen0, "");
    }

    private sealed class Wobble : Component, IFrameUpdate
    {
        /// <summary>
        /// One instance serves all the routines, so the endless loop in Pulse creates no wait
        /// object per lap.
        /// </summary>
        private static readonly WaitForSeconds HalfSecond = new(0.5f);
        private int pulses;

        public void OnFrame() => Transform.LocalRotation += 30f * World.Time.DeltaTime;

        public IEnumerator Pulse()
        {
            while (true)
            {
                pulses++;
                yield return HalfSecond;
                yield return null;
            }
        }
    }
}
