/*
 * Checks that StoredSettings can write in the background without losing later changes, and that
 * this path gives the same bytes as a direct save. WaitForWrite is called before the file is read,
 * since the write may still be running. Each test has its own temporary folder, deleted in
 * Dispose.
 */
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
        // The first request took Coins as 1. This change comes after it, so 1 is expected on disk,
        // and the store stays dirty until Save writes 2.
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

        // Passing through 13 and back to 12 changes the store without changing the final content,
        // so the second file must match byte for byte.
        settings.SetInt("Level", 13);
        settings.SetInt("Level", 12);
        Assert.True(settings.Save());
        Assert.Equal(background, File.ReadAllBytes(SettingsPath));
    }
}
