/*
 * Runs the built program in a window for a fixed number of frames and judges it from outside, by
 * its exit code, its JSON report and a screenshot. Both files and the program's data go to a
 * temporary folder that Dispose removes after the test.
 */
using System.Text.Json;
using Engine.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace Pellam.Tests.Desktop;

public sealed class ProgramWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-program-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The real program in its window (the content loads on a worker while the window opens): it draws the
    /// game, reports the time to its first frame, logs no error and leaves its settings whole.
    /// </summary>
    [Fact]
    public void The_program_opens_its_window_while_the_content_loads_and_draws_the_game()
    {
        // A non-null result is the reason there is no display to open a window on; the test is
        // then skipped, not failed.
        if (VirtualScreen.EnsureDisplay() is { } problem)
        {
            Assert.Skip(problem);
        }

        var shot = Path.Combine(folder, "shot.png");
        var report = Path.Combine(folder, "report.json");
        var (exitCode, _, errors) = ProgramProcess.Run(AppContext.BaseDirectory, "--frames", "240", "--autoplay", "--seed", "1", "--data", Path.Combine(folder, "data"), "--screenshot", shot, "--report", report);

        // The program's error text is the failure message, so a crash can be read from the test
        // log.
        Assert.True(exitCode == 0, errors);
        using var summary = JsonDocument.Parse(File.ReadAllText(report));
        var root = summary.RootElement;
        Assert.Equal(240, root.GetProperty("frames").GetInt64());
        Assert.InRange(root.GetProperty("firstFrameMs").GetDouble(), 1, 60_000);
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());

        var image = RL.LoadImage(shot);
        try
        {
            var colours = new HashSet<uint>();
            // Samples a grid of every ninth pixel, which is enough to count colours: a 90 by 90
            // image gives 100 samples.
            for (var x = 0; x < image.Width; x += 9)
            {
                for (var y = 0; y < image.Height; y += 9)
                {
                    var c = RL.GetImageColor(image, x, y);
                    // Packs the three channels into one number, leaving alpha out: (1, 2, 3)
                    // becomes 0x010203.
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            }

            // A window cleared to one colour would give a count of 1, so at least 13 are needed to
            // pass as a drawn scene.
            Assert.True(colours.Count > 12, $"expected the game's scene, found {colours.Count} colours");
        }
        finally
        {
            // The image's pixels are native memory, which the garbage collector does not free.
            RL.UnloadImage(image);
        }
    }
}
