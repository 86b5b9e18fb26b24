/*
 * Checks that stored values outlive a restart, and that neither a damaged settings file nor a
 * refused value keeps the game from storing. The tests write through keys and PersistentData on
 * the content of Fixtures.Game, then open a second world on the same data, by Restart or by
 * passing the same folder, and read the values back. Keys have to be looked up again after that,
 * since the new world has its own objects.
 */
using Engine.Logging;
using Tallowick.Entities;
using Tallowick.Serialization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class PersistenceTests
{
    [Fact]
    public void Stored_values_survive_a_restart_of_the_host()
    {
        using var content = Fixtures.Game();
        using var first = new TestWorld(contentPath: content.Path);
        first.StartGame();
        var rocket = Key.GetKey<Entity>(3001)!;
        rocket.Unlock();
        rocket.Save("Health", 12);
        rocket.Save("Speed", 2.25f);
        rocket.Save("Nick", "Pel");
        Serialize.Save("UnlockLater3001", new List<int> { 4, 9, 12 });
        // The map entry ends up in the store under "Plays", where the last check reads it as a
        // plain integer.
        Key.GetKey<PreferenceSaveData>(1103)!.SetSaveData(new Dictionary<string, SaveDataKeyValuePair> { ["Plays"] = new("Plays", 41) });

        using var second = first.Restart();
        second.StartGame();
        var reloaded = Key.GetKey<Entity>(3001)!;
        // A different object under the same id shows that the values below come from the store and
        // not from fields left on the old key.
        Assert.NotSame(rocket, reloaded);
        Assert.True(reloaded.IsUnlocked());
        Assert.Equal(12, reloaded.Load("Health", 0));
        Assert.Equal(2.25f, reloaded.Load("Speed", 0f));
        Assert.Equal("Pel", reloaded.Load("Nick", ""));
        Assert.Equal([4, 9, 12], Serialize.Load<List<int>>("UnlockLater3001"));
        Assert.Equal(41, PersistentData.GetInt("Plays", 0));
    }

    /// <summary>
    /// The cases differ in where the damage lies: an entry of the wrong kind, an entry without a
    /// usable value, missing entries, broken JSON, text that is no JSON, and a proper string that
    /// cannot be read as a list.
    /// </summary>
    [Theory]
    [InlineData("wrong kind", """{ "format": 1, "entries": { "Unlocked3001": { "string": "yes" }, "Nick": { "int": 3 } } }""")]
    [InlineData("no value", """{ "format": 1, "entries": { "Unlocked3001": { }, "Nick": { "text": "x" } } }""")]
    [InlineData("not a whole number", """{ "format": 1, "entries": { "Unlocked3001": { "int": 1.5 } } }""")]
    [InlineData("no entries", """{ "format": 1 }""")]
    [InlineData("truncated", """{ "format": 1, "entries": { "Unlocked3001": { "int": 1 }""")]
    [InlineData("garbage", "\u0001\u0002 not settings at all")]
    [InlineData("edited encoded text", """{ "format": 1, "entries": { "UnlockLater3001": { "string": "bm90IGEgbGlzdA==" } } }""")]
    public void A_corrupt_or_hand_edited_store_gives_defaults_and_a_warning_never_a_crash(string what, string file)
    {
        using var content = Fixtures.Game();
        var folder = Directory.CreateTempSubdirectory("tallowick-corrupt-").FullName;
        // Two worlds use this folder in turn, so the test owns it and deletes it even when a check
        // fails.
        try
        {
            File.WriteAllText(Path.Combine(folder, Engine.Settings.StoredSettings.DefaultFileName), file);
            // The block form closes this world before the next one opens the same folder.
            using (var test = new TestWorld(dataPath: folder, contentPath: content.Path))
            {
                test.StartGame();
                var rocket = Key.GetKey<Entity>(3001)!;
                Assert.False(rocket.IsUnlocked(), what);
                Assert.Equal("Pellam", ReadNick());
                // Where the entry survived reading, its content still has to be refused with null
                // rather than an exception.
                if (PersistentData.HasKey("UnlockLater3001"))
                {
                    Assert.Null(Serialize.Load<List<int>>("UnlockLater3001"));
                }

                // Damage may be reported as a warning or an error, so the two counts are added;
                // the text in what names the failing case.
                Assert.True(test.Count(LogLevel.Warning) + test.Count(LogLevel.Error) > 0, what);

                // The game goes on storing normally afterwards.
                rocket.Unlock();
                test.Host.World.Quit();
            }

            using var relaunched = new TestWorld(dataPath: folder, contentPath: content.Path);
            relaunched.StartGame();
            Assert.True(Key.GetKey<Entity>(3001)!.IsUnlocked(), what);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_non_finite_float_is_refused_at_the_key_and_the_facade_and_the_autosave_still_writes(float value)
    {
        using var content = Fixtures.Game();
        using var first = new TestWorld(contentPath: content.Path);
        first.StartGame();
        var rocket = Key.GetKey<Entity>(3001)!;
        // A good value goes in first, so the check after the restart also shows that the refused
        // one did not replace it.
        rocket.Save("Speed", 2.5f);

        Assert.Throws<ArgumentOutOfRangeException>(() => rocket.Save("Speed", value));
        Assert.Throws<ArgumentOutOfRangeException>(() => PersistentData.SetFloat("Volume", value));

        // With an interval of 1, running for 1.1 makes one autosave fall due. WaitForWrite comes
        // before the check because the write may still be under way.
        first.World.SettingsSaveInterval = 1;
        first.Host.RunFor(1.1);
        first.World.Settings.WaitForWrite();
        Assert.False(first.World.Settings.IsDirty);
        using var second = first.Restart();
        second.StartGame();
        Assert.Equal(2.5f, Key.GetKey<Entity>(3001)!.Load("Speed", 0f));
        Assert.False(PersistentData.HasKey("Volume"));
    }

    /// <summary>
    /// Asks key 1101 for its save data instead of reading the store directly, so the key's default
    /// appears when the entry is missing or of the wrong kind. The key must be registered in the
    /// current world.
    /// </summary>
    private static string ReadNick()
    {
        var map = new Dictionary<string, SaveDataKeyValuePair>();
        Key.GetKey<PreferenceSaveData>(1101)!.GetSaveData(map);
        return (string)map["Nick"].value!;
    }
}
