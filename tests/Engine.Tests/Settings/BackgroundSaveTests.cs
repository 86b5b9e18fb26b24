using System.Diagnostics;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class BackgroundSaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-background-save-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, StoredSettings.DefaultFileName);

    [Fact]
    public void A_change_made_while_a_background_write_runs_stays_pending_and_is_written_by_the_next_save()
    {
        var settings = new StoredSettings(SettingsPath);
        settings.SetInt("Coins", 1);
        settings.SetString("Name", "Pellam");
        settings.SaveInBackground();
        settings.SetInt("Coins", 2);
        settings.SaveInBackground();
        settings.WaitForWrite();

        Assert.True(settings.IsDirty);
        var written = new StoredSettings(SettingsPath);
        Assert.Equal(1, written.GetInt("Coins"));
        Assert.Equal("Pellam", written.GetString("Name"));

        Assert.True(settings.Save());
        Assert.False(settings.IsDirty);
        Assert.Equal(2, new StoredSettings(SettingsPath).GetInt("Coins"));
        Assert.Empty(Directory.GetFiles(folder, "*" + StoredSettings.TemporarySuffix));
    }

    [Fact]
    public void A_background_write_and_a_direct_save_write_the_same_file()
    {
        var settings = new StoredSettings(SettingsPath);
        settings.SetInt("Level", 12);
        settings.SetFloat("Volume", 0.5f);
        settings.SetString("Language", "Français");
        settings.SaveInBackground();
        settings.WaitForWrite();
        var background = File.ReadAllBytes(SettingsPath);

        settings.SetInt("Level", 13);
        settings.SetInt("Level", 12);
        Assert.True(settings.Save());
        Assert.Equal(background, File.ReadAllBytes(SettingsPath));
    }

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
            using var program = Desktop.ProgramProcess.Start("--headless", "--autoplay", "--frames", "100000000", "--seed", "1", "--data", folder);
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
