/*
 * Runs the game headless and reports frame times, allocations, physics share and levels passed,
 * then repeats a shorter stretch under a heavier load. Run boots the game on a temporary data
 * folder and warms it up; Play then steps it frame by frame until a FrameSample is full.
 * AddExtraGifts enlarges the same running world, so the second stretch continues from the state
 * the first one left, and its mean is divided by the first mean to give the scale ratio.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;

namespace Pellam.Bench.Game;

/// <summary>
/// The real game, headless, booted and autoplayed as <c>--headless --autoplay</c> runs it (stored settings
/// saved as they change), for 20,000 frames after a warm-up; then the same with many extra gifts in play.
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    private const int WarmFrames = 2_000;
    private const int Frames = 20_000;
    private const int ExtraGifts = 640;
    private const int ExtraGiftColumns = 32;
    private const float ExtraGiftSpacing = 1.5f;
    private const float ExtraGiftSpin = 45f;
    private const int ScaleWarmFrames = 1_000;
    private const int ScaleFrames = 5_000;

    public string Name => "game";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-bench-").FullName;
        try
        {
            var host = GameBoot.Headless(new GameBootOptions { DataPath = folder, Seed = 1, Autoplay = true });
            var world = host.World;
            host.Step(WarmFrames);
            Measure.Settle();

            // Created before the collection count is read, so the sample's array of 20,000 times
            // falls outside the measured stretch.
            var sample = new FrameSample(Frames);
            var physics = 0.0;
            var gen0 = GC.CollectionCount(0);
            var levelsBefore = LevelsPassed(world);
            Play(host, sample, ref physics);
            var gen0Collections = GC.CollectionCount(0) - gen0;
            var mean = sample.Mean();
            report.Add("game.frame_mean_ms", mean, "ms");
            report.Add("game.frame_p99_ms", sample.Percentile(0.99), "ms");
            report.Add("game.frame_p999_ms", sample.Percentile(0.999), "ms");
            report.Add("game.frame_worst_ms", sample.Worst(), "ms");
            // So far Play has summed the physics milliseconds of this stretch alone, so the share
            // must be taken before the second Play adds to the same variable. With a mean of 0.5
            // ms the 20,000 frames take 10,000 ms, and 2,500 ms of physics gives a share of 0.25.
            report.Add("game.physics_share", physics / (mean * Frames), "");
            report.Add("game.alloc_bytes_per_frame", sample.AllocatedBytesPerFrame, "B");
            report.Add("game.allocating_frame_share", (double)sample.AllocatingFrames / Frames, "");
            report.Add("game.gen0_collections", gen0Collections, "");
            report.Add("game.levels_passed", LevelsPassed(world) - levelsBefore, "");

            AddExtraGifts(world);
            host.Step(ScaleWarmFrames);
            var scaled = new FrameSample(ScaleFrames);
            Play(host, scaled, ref physics);
            report.Add("game.scale_frame_ratio", scaled.Mean() / mean, "x");
            report.Add("game.scale_frame_p99_ms", scaled.Percentile(0.99), "ms");

            // As the program ends a run: quitting writes the settings and waits for a background write.
            world.Quit();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Play(HeadlessHost host, FrameSample sample, ref double physicsMilliseconds)
    {
        while (!sample.Full)
        {
            // Allocation is read outside the timed span, so the counter calls do not lengthen the
            // frame time; the second read is evaluated before Add runs.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            host.Step();
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            sample.Add(elapsed, GC.GetAllocatedBytesForCurrentThread() - allocated);
            physicsMilliseconds += host.World.LastPhysicsSeconds * 1000.0;
        }
    }

    private static int LevelsPassed(GameWorld world) => world.FindObjectOfType<GameDirector>(includeInactive: true)?.LevelsPassed ?? 0;

    /// <summary>Copies of the game's own gift, spinning in a grid above the play field, kept across scene changes.</summary>
    private static void AddExtraGifts(GameWorld world)
    {
        var thrower = world.FindObjectOfType<GiftThrower>() ?? throw new InvalidOperationException("The game scene has no gift thrower.");
        var template = thrower.giftTemplates[0].SceneObject;
        // Shifting left by half the grid's width, 32 * 1.5 / 2 = 24 units, roughly centres the
        // grid over the thrower.
        var origin = thrower.Transform.Position + new Vector2(-ExtraGiftColumns * ExtraGiftSpacing / 2f, 40f);
        for (var i = 0; i < ExtraGifts; i++)
        {
            // Fills 20 rows of 32. Integer division picks the row: gift 33 is in column 1, row 1,
            // so it sits (1.5, 1.5) from the origin.
            var position = origin + new Vector2(i % ExtraGiftColumns, i / ExtraGiftColumns) * ExtraGiftSpacing;
            var copy = world.Instantiate(template, position, 0f);
            world.Scenes.KeepAcrossLoads(copy);
            if (copy.GetComponent<Rigidbody2D>() is { } body)
            {
                body.AngularVelocity = ExtraGiftSpin;
            }
        }
    }
}
