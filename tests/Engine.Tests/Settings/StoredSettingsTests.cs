using Engine.Core;
using Engine.Hosting;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_restart_of_the_host()
    {
        var first = new HeadlessHost(new WorldOptions { DataPath = folder });
        first.World.Settings.SetInt("Score5", 42);
        first.World.Settings.SetFloat("Volume", 0.25f);
        first.World.Settings.SetString("SelectedLanguage", "Français");
        first.World.Settings.SetInt("Doomed", 1);
        first.World.Settings.DeleteKey("Doomed");
        first.World.Quit();

        var second = new HeadlessHost(new WorldOptions { DataPath = folder });
        var settings = second.World.Settings;
        Assert.Equal(42, settings.GetInt("Score5"));
        Assert.Equal(0.25f, settings.GetFloat("Volume"));
        Assert.Equal("Français", settings.GetString("SelectedLanguage"));
        Assert.False(settings.HasKey("Doomed"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Changes_are_written_every_few_seconds_without_a_quit()
    {
        var host = new HeadlessHost(new WorldOptions { DataPath = folder });
        host.World.SettingsSaveInterval = 1;
        host.World.Settings.SetInt("Coins", 7);
        host.RunFor(1.1);
        Assert.False(host.World.Settings.IsDirty);
        Assert.Equal(7, new StoredSettings(Path.Combine(folder, StoredSettings.DefaultFileName)).GetInt("Coins"));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_reported_and_the_store_starts_empty()
    {
        var path = Path.Combine(folder, StoredSettings.DefaultFileName);
        File.WriteAllText(path, "{ this is not json");
        var errors = Engine.Logging.Log.ErrorCount;

        var settings = new StoredSettings(path);

        Assert.Equal(0, settings.Count);
        Assert.NotNull(settings.CorruptFileKeptAt);
        Assert.Equal("{ this is not json", File.ReadAllText(settings.CorruptFileKeptAt!));
        Assert.Equal(errors + 1, Engine.Logging.Log.ErrorCount);

        settings.SetInt("Fresh", 1);
        Assert.True(settings.Save());
        Assert.Equal(1, new StoredSettings(path).GetInt("Fresh"));
    }

    [Fact]
    public void A_hand_edited_entry_of_the_wrong_shape_is_skipped_with_a_warning()
    {
        var path = Path.Combine(folder, StoredSettings.DefaultFileName);
        File.WriteAllText(path, """{"format":1,"entries":{"Good":{"int":3},"Bad":{"int":"three"},"Odd":[1,2]}}""");
        var warnings = Engine.Logging.Log.WarningCount;

        var settings = new StoredSettings(path);

        Assert.Equal(3, settings.GetInt("Good"));
        Assert.False(settings.HasKey("Bad"));
        Assert.False(settings.HasKey("Odd"));
        Assert.Equal(warnings + 2, Engine.Logging.Log.WarningCount);
    }

    [Fact]
    public void Reading_a_value_as_another_type_gives_the_default()
    {
        var settings = new StoredSettings();
        settings.SetString("Name", "Pellam");
        Assert.Equal(5, settings.GetInt("Name", 5));
        Assert.Equal(StoredValueKind.String, settings.GetKind("Name"));
        settings.SetInt("Name", 2);
        Assert.Equal(2, settings.GetInt("Name"));
        Assert.Equal("fallback", settings.GetString("Name", "fallback"));
    }
}
