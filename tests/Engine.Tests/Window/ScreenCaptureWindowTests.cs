/*
 * Requests two screen captures from a running window and checks the size and alpha of the files
 * written. One capture is enlarged twice, the other keeps its size and has the sky colour made
 * transparent. Both are requested from the frame callback during Run and are read back after the
 * window is disposed.
 */
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Tests.Demo;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Window;

public sealed class ScreenCaptureWindowTests
{
    [Fact]
    public void The_window_writes_enlarged_captures_and_clears_the_background_in_transparent_ones()
    {
        var problem = VirtualScreen.EnsureDisplay();
        if (problem is not null)
        {
            Assert.Skip(problem);
        }

        var folder = Directory.CreateTempSubdirectory("pellam-capture-").FullName;
        var big = Path.Combine(folder, "big.png");
        var clear = Path.Combine(folder, "clear.png");
        try
        {
            var world = new GameWorld(new WorldOptions { DataPath = folder, Seed = 1 });
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = 10 }))
            {
                window.Open(world);
                DemoScene.Open(world);
                var frame = 0;
                window.FrameFinished += _ =>
                {
                    // The counter reaches 8 only once, so each capture is requested a single time,
                    // and the limit of 10 frames leaves further frames in which to write them.
                    if (++frame == 8)
                    {
                        world.Rendering.RequestScreenCapture(new ScreenCaptureRequest(big, 2));
                        // The third argument is the background colour to clear: sky pixels must
                        // come out with alpha 0 while the ground stays opaque.
                        world.Rendering.RequestScreenCapture(new ScreenCaptureRequest(clear, 1, DemoScene.Sky));
                    }
                };
                window.Run(world);
            }

            var enlarged = RL.LoadImage(big);
            var transparent = RL.LoadImage(clear);
            try
            {
                Assert.Equal((1080, 1920), (enlarged.Width, enlarged.Height));
                Assert.Equal((540, 960), (transparent.Width, transparent.Height));
                // At double scale (20, 20) is the same scene point as (10, 10) below. It stays
                // opaque here because no background colour was passed.
                Assert.Equal(255, RL.GetImageColor(enlarged, 20, 20).A);
                Assert.Equal(0, RL.GetImageColor(transparent, 10, 10).A);
                Assert.Equal(255, RL.GetImageColor(transparent, 10, 955).A);
            }
            finally
            {
                RL.UnloadImage(enlarged);
                RL.UnloadImage(transparent);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
