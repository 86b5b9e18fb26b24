/*
 * Runs the demo scene in a real Raylib window and checks the picture it draws by sampling pixels
 * from a screenshot. The host stops after 30 frames and writes the last one into a temporary
 * folder, which is deleted whatever the outcome. Colours are compared with a small tolerance, and
 * the title is checked by counting white samples.
 */
using Engine.Core;
using Engine.Raylib;
using Engine.Tests.Demo;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Window;

public sealed class DemoWindowTests
{
    [Fact]
    public void The_real_window_draws_the_demo_scene()
    {
        // This has to come before the window is created, since it may start a virtual display and
        // set DISPLAY. A returned text is the reason to skip, and Assert.Skip ends the test by
        // throwing.
        var problem = VirtualScreen.EnsureDisplay();
        if (problem is not null)
        {
            Assert.Skip(problem);
        }

        var folder = Directory.CreateTempSubdirectory("pellam-window-").FullName;
        var shot = Path.Combine(folder, "demo.png");
        try
        {
            var world = new GameWorld(new WorldOptions { DataPath = folder, Seed = 1 });
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = 30, LastFrameScreenshotPath = shot }))
            {
                window.Open(world);
                DemoScene.Open(world);
                window.Run(world);
            }

            Assert.True(File.Exists(shot), "the screenshot was not written");
            // The image is loaded into unmanaged memory, which the garbage collector does not
            // free, hence the unload in the finally block.
            var image = RL.LoadImage(shot);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                AssertNear(DemoScene.Sky, RL.GetImageColor(image, 10, 10));
                AssertNear(DemoScene.Ground, RL.GetImageColor(image, 10, 955));

                // The button's capsule and the white title letters are drawn where the scene puts them.
                AssertNear(Engine.Rendering.Color.FromHex("#F2A93B"), RL.GetImageColor(image, 150, 425));
                // Every second pixel in both directions gives 170 by 33, or 5610 samples, of which
                // more than 200 must be white.
                var whiteInTitle = 0;
                for (var x = 100; x < 440; x += 2)
                {
                    for (var y = 135; y < 200; y += 2)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        if (c.R > 240 && c.G > 240 && c.B > 240)
                        {
                            whiteInTitle++;
                        }
                    }
                }

                Assert.True(whiteInTitle > 200, $"expected the title's white letters, found {whiteInTitle} white samples");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void AssertNear(Engine.Rendering.Color expected, Color actual)
    {
        // The three channel differences are added up and alpha is ignored: 4 off in each channel
        // gives 12 and passes, 5 off in each gives 15 and fails.
        var distance = Math.Abs(expected.R8 - actual.R) + Math.Abs(expected.G8 - actual.G) + Math.Abs(expected.B8 - actual.B);
        Assert.True(distance <= 12, $"expected about #{expected.R8:X2}{expected.G8:X2}{expected.B8:X2}, got #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }
}
