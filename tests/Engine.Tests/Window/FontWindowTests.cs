/*
 * Checks that the window still draws text when both font files are unreadable. It copies the
 * content folder to a temporary place, overwrites the two fonts there with bad bytes and runs the
 * demo scene on that copy for 20 frames. The captured log must then name each font once, and the
 * screenshot must show white pixels where the title belongs.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Raylib;
using Engine.UI.Text;
using Engine.Tests.Demo;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Window;

public sealed class FontWindowTests
{
    [Fact]
    public void Fonts_the_reader_rejects_are_never_loaded_and_the_window_draws_with_the_built_in_font()
    {
        var problem = VirtualScreen.EnsureDisplay();
        if (problem is not null)
        {
            Assert.Skip(problem);
        }

        var folder = Directory.CreateTempSubdirectory("pellam-bad-fonts-").FullName;
        var content = Path.Combine(folder, "content");
        var shot = Path.Combine(folder, "shot.png");
        try
        {
            // The damage is done to a copy because the content beside the test binaries is shared
            // with other tests. The copy also creates the fonts folder, which WriteAllBytes would
            // not do.
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);

            // A TrueType header whose tables point past the end of the file.
            byte[] damaged = [0, 1, 0, 0, 0, 5, 0, 0, 0, 0, 0, 0, .. "cmap"u8, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0, 0, 0xFF, 0xFF];
            File.WriteAllBytes(Path.Combine(content, FontSet.FontsFolderName, FontSet.RegularFileName), damaged);
            // The second font fails in another way: it is plain text without any font header.
            File.WriteAllBytes(Path.Combine(content, FontSet.FontsFolderName, FontSet.BoldFileName), "not a font"u8.ToArray());
            // Capturing starts before the world and window exist, so errors logged while they load
            // are counted too.
            using var log = new LogCapture();

            var world = new GameWorld(new WorldOptions { DataPath = folder, ContentPath = content, Seed = 1 });
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = 20, LastFrameScreenshotPath = shot }))
            {
                window.Open(world);
                DemoScene.Open(world);
                window.Run(world);
            }

            Assert.True(File.Exists(shot), "the screenshot was not written");
            foreach (var name in new[] { FontSet.RegularFileName, FontSet.BoldFileName })
            {
                // The expected text stops at the opening bracket, leaving the reason open. A count
                // of exactly 1 also shows that the error is not logged again on later frames.
                Assert.Equal(1, log.Count(LogLevel.Error, $"Could not read the font {Path.Combine(content, FontSet.FontsFolderName, name)} ("));
            }
            var image = RL.LoadImage(shot);
            try
            {
                // The area gives 210 by 50, or 10500 samples, and just over 20 white ones suffice:
                // this proves that letters appear, not how they are laid out.
                var white = 0;
                for (var x = 60; x < 480; x += 2)
                {
                    for (var y = 120; y < 220; y += 2)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        white += c.R > 240 && c.G > 240 && c.B > 240 ? 1 : 0;
                    }
                }

                Assert.True(white > 20, $"expected the title drawn in the built-in font, found {white} white samples");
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

    /// <summary>
    /// Rebuilds each file's relative path under the target, so from/a/b.bin becomes to/a/b.bin.
    /// Empty folders are not carried over, and File.Copy throws if a target file already exists, so
    /// the destination should be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
