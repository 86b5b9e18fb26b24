/*
 * Checks StoredSettings against real files in a temporary folder: restarts, corrupt or unusual
 * files, values it cannot hold, Unix file modes and failing saves. Most tests put something at
 * SettingsPath, open a store on it, and look at the store's state, the log and the disk. A second
 * store opened on the same path then shows what was really written, since the first would answer
 * from memory. xUnit makes a new instance for each test case, so each starts with an empty folder,
 * which Dispose removes. UnixFiles supplies the pipe and the unprivileged thread that some tests
 * need.
 */
using System.Runtime.Versioning;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Settings;

namespace Engine.Tests.Settings;

// The tests that need file modes or pipes skip themselves elsewhere.
[UnsupportedOSPlatform("windows")]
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
        // Nothing saves explicitly, so Quit must have the values on disk before the second host
        // opens the same folder.
        first.World.Quit();

        var second = new HeadlessHost(new WorldOptions { DataPath = folder });
        var settings = second.World.Settings;
        Assert.Equal(42, settings.GetInt("Score5"));
        Assert.Equal(0.25f, settings.GetFloat("Volume"));
        Assert.Equal("Français", settings.GetString("SelectedLanguage"));
        Assert.False(settings.HasKey("Doomed"));
        // A save goes through a temporary file beside the real one; none may remain afterwards.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Changes_are_written_every_few_seconds_without_a_quit()
    {
        var host = new HeadlessHost(new WorldOptions { DataPath = folder });
        // The interval is in seconds, so running for 1.1 passes it once.
        host.World.SettingsSaveInterval = 1;
        host.World.Settings.SetInt("Coins", 7);
        host.RunFor(1.1);
        // The write may still be under way when the frames end. Without this wait the checks below
        // would race it.
        host.World.Settings.WaitForWrite();
        Assert.False(host.World.Settings.IsDirty);
        Assert.Equal(7, new StoredSettings(Path.Combine(folder, StoredSettings.DefaultFileName)).GetInt("Coins"));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_reported_and_the_store_starts_empty()
    {
        var path = Path.Combine(folder, StoredSettings.DefaultFileName);
        File.WriteAllText(path, "{ this is not json");
        // The counter is a running total for the process, so only the difference from this value
        // means anything.
        var errors = Engine.Logging.Log.ErrorCount;

        var settings = new StoredSettings(path);

        Assert.Equal(0, settings.Count);
        Assert.NotNull(settings.CorruptFileKeptAt);
        Assert.Equal("{ this is not json", File.ReadAllText(settings.CorruptFileKeptAt!));
        Assert.Equal(errors + 1, Engine.Logging.Log.ErrorCount);

        // Being moved aside must leave the path free: the same store can save there, and the new
        // file loads normally.
        settings.SetInt("Fresh", 1);
        Assert.True(settings.Save());
        Assert.Equal(1, new StoredSettings(path).GetInt("Fresh"));
    }

    [Fact]
    public void A_hand_edited_entry_of_the_wrong_shape_is_skipped_with_a_warning()
    {
        var path = Path.Combine(folder, StoredSettings.DefaultFileName);
        // The file is sound JSON, so only the bad entries are dropped. "Bad" has text where a
        // number belongs and "Odd" is an array instead of an object, which makes the two warnings
        // expected below.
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
        // A name holds one value of one kind, so the int replaces the string, and reading the
        // string then gives the fallback.
        settings.SetInt("Name", 2);
        Assert.Equal(2, settings.GetInt("Name"));
        Assert.Equal("fallback", settings.GetString("Name", "fallback"));
    }

    /// <summary>
    /// The same path a host uses when its DataPath is this folder.
    /// </summary>
    private string SettingsPath => Path.Combine(folder, StoredSettings.DefaultFileName);

    /// <summary>
    /// These faults condemn the whole file, even one inside a single entry such as the doubled
    /// "int". Compare the test below, where an entry with both "int" and "float" costs only that
    /// entry. The first argument only labels a failure.
    /// </summary>
    [Theory]
    [InlineData("duplicate entry", """{"format":1,"entries":{"Score2004":{"int":5},"Score2004":{"int":7}}}""")]
    [InlineData("duplicate root member", """{"format":1,"entries":{"A":{"int":1}},"entries":{"B":{"int":2}}}""")]
    [InlineData("duplicate value member", """{"format":1,"entries":{"A":{"int":1,"int":2}}}""")]
    [InlineData("empty", "")]
    [InlineData("not an object", "[1,2,3]")]
    [InlineData("entries not an object", """{"format":1,"entries":[]}""")]
    [InlineData("lone surrogate escape", """{"format":1,"entries":{"A":{"string":"\ud800"}}}""")]
    [InlineData("nested too deep", """{"format":1,"entries":{"A":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]}}""")]
    public void An_unreadable_file_is_kept_aside_byte_for_byte_and_a_fresh_one_is_written(string what, string text)
    {
        File.WriteAllText(SettingsPath, text);
        using var log = new LogCapture();

        var settings = new StoredSettings(SettingsPath);

        Assert.Equal(0, settings.Count);
        Assert.True(settings.CorruptFileKeptAt is not null, what);
        Assert.Equal(text, File.ReadAllText(settings.CorruptFileKeptAt!));
        // One error that names the settings path, so the user can tell which file was set aside.
        Assert.Equal(1, log.Count(LogLevel.Error, SettingsPath));
        settings.SetInt("Fresh", 1);
        Assert.True(settings.Save());
        Assert.Equal(1, new StoredSettings(SettingsPath).GetInt("Fresh"));
    }

    /// <summary>
    /// 1e39 is beyond the largest float, about 3.4e38, and 1e400 is beyond even a double.
    /// 2147483648 is int.MaxValue plus one. The last entry claims two kinds at once.
    /// </summary>
    [Theory]
    [InlineData("""{"float":1e39}""")]
    [InlineData("""{"float":-1e39}""")]
    [InlineData("""{"float":1e400}""")]
    [InlineData("""{"int":2147483648}""")]
    [InlineData("""{"int":1,"float":2}""")]
    public void A_value_the_store_cannot_hold_is_skipped_with_a_warning_and_saving_still_works(string entry)
    {
        // With three dollar signs, only triple braces interpolate, so the JSON's own braces stay
        // literal. Of the five closing braces, three end the placeholder and two close "entries"
        // and the root.
        File.WriteAllText(SettingsPath, $$$"""{"format":1,"entries":{"Good":{"float":0.5},"Bad":{{{entry}}}}}""");
        using var log = new LogCapture();

        var settings = new StoredSettings(SettingsPath);

        Assert.Equal(0.5f, settings.GetFloat("Good"));
        Assert.False(settings.HasKey("Bad"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "'Bad'"));
        settings.SetInt("Other", 2);
        Assert.True(settings.Save());
        // The save must write the file without the skipped entry, not carry it over.
        Assert.False(new StoredSettings(SettingsPath).HasKey("Bad"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_when_set_and_the_next_save_works(float value)
    {
        var settings = new StoredSettings(SettingsPath);
        settings.SetFloat("Volume", 0.75f);

        // The refusal must come before anything changes: the 0.75 set earlier is still there in
        // memory and after the save.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SetFloat("Volume", value));

        Assert.Equal(0.75f, settings.GetFloat("Volume"));
        Assert.True(settings.Save());
        Assert.Equal(0.75f, new StoredSettings(SettingsPath).GetFloat("Volume"));
    }

    [Fact]
    public void A_string_or_name_with_a_lone_surrogate_is_refused_when_set()
    {
        var settings = new StoredSettings(SettingsPath);
        // A high half at the end of a value and a low half at the end of a name are both refused.
        // The complete pair used afterwards is one valid character and must survive the round
        // trip.
        Assert.Throws<ArgumentException>(() => settings.SetString("Nick", "Pel\ud800"));
        Assert.Throws<ArgumentException>(() => settings.SetInt("Bad\udc00", 1));
        settings.SetString("Nick", "Pel\ud83c\udf84");
        Assert.True(settings.Save());
        Assert.Equal("Pel\ud83c\udf84", new StoredSettings(SettingsPath).GetString("Nick"));
    }

    [Fact]
    public void A_file_the_user_cannot_read_is_reported_by_name_and_never_written_over()
    {
        Assert.SkipUnless(UnixFiles.Available, "Needs Unix file modes.");
        const string original = """{"format":1,"entries":{"Score2002":{"int":40}}}""";
        File.WriteAllText(SettingsPath, original);
        // With no permission bits at all, the file exists but an ordinary user cannot open it.
        File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
        // Opens the folder to everyone, because when the tests run as root the action runs as
        // another user. A refused save then cannot be blamed on the folder's permissions.
        File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("777", 8));
        using var log = new LogCapture();

        // Root ignores file modes and would simply read the file, so the store has to be used with
        // an ordinary user's rights.
        UnixFiles.AsOrdinaryUser(() =>
        {
            var settings = new StoredSettings(SettingsPath);
            Assert.Equal(0, settings.Count);
            Assert.NotNull(settings.SaveBlockedReason);
            settings.SetInt("Score2002", 1);
            // Saving twice shows that the block lasts, and the count below that it is reported
            // only once.
            Assert.False(settings.Save());
            Assert.False(settings.Save());
        });

        Assert.Equal(1, log.Count(LogLevel.Error, SettingsPath));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(SettingsPath));
        // The checks run under the original user again, who needs read permission back to compare
        // the contents.
        File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(original, File.ReadAllText(SettingsPath));
        // An unreadable file is not a corrupt one: it stays where it is and is not renamed.
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_does_not_hang_start_up_and_is_kept_aside()
    {
        Assert.SkipUnless(UnixFiles.Available, "Needs named pipes.");
        // Opening a pipe for reading normally blocks until something opens it for writing, and
        // nothing does here. A store that simply opened the path would hang this test.
        UnixFiles.MakeFifo(SettingsPath);
        using var log = new LogCapture();

        var settings = new StoredSettings(SettingsPath);

        Assert.Equal(0, settings.Count);
        Assert.NotNull(settings.CorruptFileKeptAt);
        Assert.True(File.Exists(settings.CorruptFileKeptAt));
        Assert.Equal(1, log.Count(LogLevel.Error, SettingsPath));
        settings.SetInt("Fresh", 1);
        Assert.True(settings.Save());
        Assert.Equal(1, new StoredSettings(SettingsPath).GetInt("Fresh"));
    }

    [Fact]
    public void Files_kept_aside_within_one_second_get_names_of_their_own()
    {
        var kept = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Each pass needs the path free again, so the earlier file must have been moved. The
            // loop is quick enough that names made from a clock in whole seconds would collide.
            File.WriteAllText(SettingsPath, $"broken {i}");
            kept.Add(new StoredSettings(SettingsPath).CorruptFileKeptAt!);
        }

        Assert.Equal(3, kept.Distinct().Count());
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept.Select(File.ReadAllText));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_load_and_the_file_is_intact()
    {
        File.WriteAllText(SettingsPath, """{"format":1,"entries":{"Coins":{"int":9}}}""");
        // Half a document at the temporary path, as if the process had died while writing. The
        // load must ignore its contents, take Coins from the real file and delete this one.
        File.WriteAllText(SettingsPath + StoredSettings.TemporarySuffix, """{"format":1,"entr""");

        var settings = new StoredSettings(SettingsPath);

        Assert.Equal(9, settings.GetInt("Coins"));
        Assert.False(File.Exists(SettingsPath + StoredSettings.TemporarySuffix));
    }

    [Fact]
    public void A_read_only_file_stays_read_only_and_unchanged_and_is_reported_once()
    {
        Assert.SkipUnless(UnixFiles.Available, "Needs Unix file modes.");
        const string original = """{"format":1,"entries":{"Coins":{"int":9}}}""";
        File.WriteAllText(SettingsPath, original);
        // A read-only mode does not stop a file from being replaced by a rename in a writable
        // folder, so the file system alone would not protect it; the store has to respect the mode
        // itself.
        var readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(SettingsPath, readOnly);
        using var log = new LogCapture();

        var settings = new StoredSettings(SettingsPath);
        settings.SetInt("Coins", 10);
        Assert.False(settings.Save());
        Assert.False(settings.Save());

        // The refused save does not undo the change in memory; only the file keeps 9.
        Assert.Equal(10, settings.GetInt("Coins"));
        Assert.Equal(original, File.ReadAllText(SettingsPath));
        Assert.Equal(readOnly, File.GetUnixFileMode(SettingsPath));
        Assert.Equal(1, log.Count(LogLevel.Error, "read-only"));
    }

    [Fact]
    public void A_private_file_stays_private_when_it_is_replaced()
    {
        Assert.SkipUnless(UnixFiles.Available, "Needs Unix file modes.");
        File.WriteAllText(SettingsPath, """{"format":1,"entries":{}}""");
        // Replacing a file puts a new one in its place, whose mode would otherwise follow the
        // process defaults instead of the old file's.
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.SetUnixFileMode(SettingsPath, owner);

        var settings = new StoredSettings(SettingsPath);
        settings.SetInt("Coins", 1);
        Assert.True(settings.Save());

        Assert.Equal(owner, File.GetUnixFileMode(SettingsPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_store_is_readable_by_its_owner_only_whether_new_or_once_open_to_others(bool existing)
    {
        Assert.SkipUnless(UnixFiles.Available, "Needs Unix file modes.");
        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Without this branch the store creates the file. With it the file starts readable by
        // group and others, and the save must narrow it to owner only.
        if (existing)
        {
            File.WriteAllText(SettingsPath, """{"format":1,"entries":{}}""");
            File.SetUnixFileMode(SettingsPath, owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        var settings = new StoredSettings(SettingsPath);
        settings.SetString("BackendDeviceId", "a secret");
        Assert.True(settings.Save());

        Assert.Equal(owner, File.GetUnixFileMode(SettingsPath));
    }

    [Fact]
    public void A_failing_save_is_reported_once_never_throws_and_recovers_when_the_disk_does()
    {
        var settings = new StoredSettings(SettingsPath);
        var blocker = SettingsPath + StoredSettings.TemporarySuffix;
        // A directory at the temporary path makes the save fail for any user, root included. The
        // folder inside keeps it from being removed by a plain, non-recursive delete.
        Directory.CreateDirectory(Path.Combine(blocker, "inside"));
        using var log = new LogCapture();
        settings.SetInt("Coins", 1);

        Assert.False(settings.Save());
        settings.SetInt("Coins", 2);
        Assert.False(settings.Save());
        // The store stays dirty after a failure, so the change is still waiting to be written by a
        // later save.
        Assert.True(settings.IsDirty);
        Assert.Equal(1, log.Count(LogLevel.Error, "Could not write stored settings"));

        Directory.Delete(blocker, recursive: true);
        // With the obstacle gone the same store saves again, writes the latest value, 2, and logs
        // the recovery once.
        Assert.True(settings.Save());
        Assert.Equal(2, new StoredSettings(SettingsPath).GetInt("Coins"));
        Assert.Equal(1, log.Count(LogLevel.Info, "written to"));
    }
}
