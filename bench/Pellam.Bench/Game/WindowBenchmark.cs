using Engine.Core;
using Engine.Raylib;
using Engine.Tests.Window;

namespace Pellam.Bench.Game;

/// <summary>The real game in its window under the virtual screen, autoplayed as the program runs it: allocation per frame after a warm-up.</summary>
public sealed class WindowBenchmark : IBenchmark
{
    private const int WarmFrames = 1_200;
    private const int Frames = 3_600;

    /// <summary>Frames a second the loop is paced to: faster than a monitor, so the run is short, with the game's pacing path kept.</summary>
    private const int FrameRate = 120;

    public string Name => "window";

    public void Run(BenchReport report)
    {
        if (VirtualScreen.EnsureDisplay() is { } problem)
        {
            Console.Error.WriteLine("window: skipped, " + problem);
            return;
        }

        var folder = Directory.CreateTempSubdirectory("pellam-bench-window-").FullName;
        try
        {
            var boot = new GameBootOptions { DataPath = folder, Seed = 1, Autoplay = true };
            var world = new GameWorld(GameBoot.WorldOptions(boot));
            var sample = new FrameSample(Frames);
            var frames = 0;
            var allocated = 0L;
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = WarmFrames + Frames, TargetFrameRate = FrameRate }))
            {
                window.Open(world);
                GameBoot.Compose(world, boot);
                window.RegisterCharacters(Tallowick.Localization.Localization.AllCharacters());
                GameBoot.Start(world, boot);
                window.FrameFinished += seconds =>
                {
                    // From one frame's end to the next: the whole loop, drawing and pacing included.
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    if (++frames > WarmFrames && !sample.Full)
                    {
                        sample.Add(seconds * 1000.0, now - allocated);
                    }

                    allocated = GC.GetAllocatedBytesForCurrentThread();
                };
                window.Run(world);
            }

            report.Add("game.window_alloc_bytes_per_frame", sample.AllocatedBytesPerFrame, "B");
            report.Add("game.window_allocating_frame_share", sample.Count == 0 ? 0 : (double)sample.AllocatingFrames / sample.Count, "");
            report.Add("game.window_frame_mean_ms", sample.Mean(), "ms");
            report.Add("game.window_frame_p99_ms", sample.Percentile(0.99), "ms");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
