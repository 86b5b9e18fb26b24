using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Tallowick;

namespace Pellam.Bench.Game;

/// <summary>The real game scene, headless, played by the autoplayer for 20,000 frames.</summary>
public sealed class GameBenchmark : IBenchmark
{
    private const int WarmFrames = 2_000;
    private const int Frames = 20_000;

    public string Name => "game";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-bench-").FullName;
        try
        {
            var host = new HeadlessHost(new WorldOptions { DataPath = folder, Seed = 1 });
            var world = host.World;
            TallowickStartup.Run(world, GameAssetTypes.Create());
            GameScenes.Register(world);
            world.Scenes.LoadScene(GameScenes.Game);
            host.Step();
            var director = world.FindObjectOfType<GameDirector>()!;
            director.SceneObject.AddComponent<AutoPlayer>().director = director;

            // Stored settings are written every few seconds when they change; that is start-up-like work, not frames.
            world.SettingsSaveInterval = double.MaxValue;
            host.Step(WarmFrames);
            Measure.Settle();

            var times = new double[Frames];
            var allocatingFrames = 0;
            var physics = 0.0;
            var gen0 = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Frames; i++)
            {
                var frameBefore = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (GC.GetAllocatedBytesForCurrentThread() != frameBefore)
                {
                    allocatingFrames++;
                }
                physics += world.LastPhysicsSeconds * 1000.0;
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var total = 0.0;
            foreach (var time in times)
            {
                total += time;
            }

            Array.Sort(times);
            report.Add("game.frame_mean_ms", total / Frames, "ms");
            report.Add("game.frame_p99_ms", times[(int)(Frames * 0.99)], "ms");
            report.Add("game.physics_share", physics / total, "");
            report.Add("game.alloc_bytes_per_frame", (double)allocated / Frames, "B");
            report.Add("game.gen0_collections", GC.CollectionCount(0) - gen0, "");
            report.Add("game.levels_passed", director.LevelsPassed, "");
            report.Add("game.allocating_frame_share", (double)allocatingFrames / Frames, "");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
