using System.Diagnostics;
using Engine.Settings;

namespace Pellam.Tests.Desktop;

public sealed class ProgramKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-background-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, StoredSettings.DefaultFileName);

    /// <summary>
    /// The real program, autoplaying headless (it saves every few seconds of game time, many times a real
    /// second), killed outright again and again at moments spread over its saves: each time the file it
    /// leaves reads back whole, with nothing kept aside.
    /// </summary>
    [Fact]
    public void The_program_killed_at_any_moment_leaves_a_whole_settings_file()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Needs Unix signals.");
        const int kill = 9;
        var random = new Random(25);
        for (var run = 0; run < 6; run++)
        {
            using var program = ProgramProcess.Start("--headless", "--autoplay", "--frames", "100000000", "--seed", "1", "--data", folder);
            var waited = Stopwatch.StartNew();
            while (!File.Exists(SettingsPath) && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(5);
            }

            Thread.Sleep(random.Next(0, 400));
            program.Signal(kill);
            program.WaitForExit();

            var settings = new StoredSettings(SettingsPath);
            Assert.Null(settings.CorruptFileKeptAt);
            Assert.Null(settings.SaveBlockedReason);
            Assert.True(settings.Count > 0);
        }

        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }
}
