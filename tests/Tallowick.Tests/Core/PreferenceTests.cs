/*
 * Checks preference entries from three sides: the save-data map that carries them through JSON,
 * PreferenceControl, which writes an entry under its asset name, and PreferenceFilter, which tests
 * an entry and acts on its scene object. The entries live behind the static PersistentData, so
 * each test opens a TestWorld before touching them. In the theories a null stored value means that
 * no entry is written, which brings the default into play.
 */
using System.Text.Json;
using Engine.Logging;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class PreferenceTests
{
    [Fact]
    public void The_save_data_map_round_trips_through_json_and_restores_every_entry()
    {
        using var content = Fixtures.Game();
        using var test = new TestWorld(contentPath: content.Path);
        test.StartGame();
        Key.GetKey<Entity>(3001)!.Unlock();
        PersistentData.SetString("Nick", "Pel");
        PersistentData.SetFloat("Volume", 0.25f);
        PersistentData.SetInt("Plays", 7);

        var map = new Dictionary<string, SaveDataKeyValuePair>();
        // The owners add their entries to one common map. On the way back each is handed the whole
        // map and takes what belongs to it.
        foreach (var owner in Key.FindAll<ISaveData>())
        {
            if (owner.HasSaveData)
            {
                owner.GetSaveData(map);
            }
        }

        var json = JsonSerializer.Serialize(map);
        using (var document = JsonDocument.Parse(json))
        {
            // The outer name is the storage entry, id included, while the inner "key" holds the
            // display name of its owner.
            var unlocked = document.RootElement.GetProperty("Unlocked3001");
            Assert.Equal("Rocket", unlocked.GetProperty("key").GetString());
            Assert.Equal(1, unlocked.GetProperty("value").GetInt32());
        }

        // With the store emptied, the values found at the end can only have come from the map.
        PersistentData.DeleteAll();
        // JSON has a single number type, so the owners must turn 0.25 back into a float and 7 into
        // an int.
        var restored = JsonSerializer.Deserialize<Dictionary<string, SaveDataKeyValuePair>>(json)!;
        foreach (var owner in Key.FindAll<ISaveData>())
        {
            owner.SetSaveData(restored);
        }

        Assert.True(Key.GetKey<Entity>(3001)!.IsUnlocked());
        Assert.Equal("Pel", PersistentData.GetString("Nick", ""));
        Assert.Equal(0.25f, PersistentData.GetFloat("Volume", 0f));
        Assert.Equal(7, PersistentData.GetInt("Plays", 0));
    }

    [Fact]
    public void A_restored_map_without_an_entry_or_with_an_unreadable_one_writes_the_default()
    {
        using var content = Fixtures.Game();
        using var test = new TestWorld(contentPath: content.Path);
        test.StartGame();
        // These values differ from the defaults expected below, which makes it visible that
        // restoring overwrites them.
        PersistentData.SetString("Nick", "Pel");
        PersistentData.SetInt("Plays", 7);
        PersistentData.SetInt("Unlocked3001", 1);

        // "Nick" is missing, "Plays" holds text instead of a number, and 1.5 is no whole number,
        // so none of the three can be restored.
        var map = new Dictionary<string, SaveDataKeyValuePair>
        {
            ["Plays"] = new("Plays", "many"),
            ["Unlocked3001"] = new("Rocket", 1.5),
        };
        Key.GetKey<PreferenceSaveData>(1101)!.SetSaveData(map);
        Key.GetKey<PreferenceSaveData>(1103)!.SetSaveData(map);
        Key.GetKey<Entity>(3001)!.SetSaveData(map);

        Assert.Equal("Pellam", PersistentData.GetString("Nick", ""));
        // The fallback of -1 tells a written 0 from an entry that does not exist.
        Assert.Equal(0, PersistentData.GetInt("Plays", -1));
        Assert.Equal(0, PersistentData.GetInt("Unlocked3001", -1));
        Assert.True(test.Logged(LogLevel.Warning, "Save data for 'Plays'"));
        Assert.True(test.Logged(LogLevel.Warning, "Save data for 'Unlocked3001'"));
    }

    /// <summary>
    /// Only a stored 1 turns the toggle on here; 2 turns it off just as 0 does. Without an entry
    /// the state passed in comes back.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(0, true, false)]
    public void A_toggle_follows_the_stored_integer_and_keeps_its_state_when_there_is_none(int? stored, bool isOn, bool expected)
    {
        using var test = new TestWorld();
        var control = new PreferenceControl { id = 1, Name = "Music" };
        if (stored is { } value)
        {
            control.SetInt(value);
        }

        Assert.Equal(expected, control.ApplyToToggle(isOn));
    }

    [Fact]
    public void A_control_writes_its_entry_by_asset_name()
    {
        using var test = new TestWorld();
        var control = new PreferenceControl { id = 1, Name = "Coins" };
        // A missing entry counts as zero, so 0 + 5 - 2 leaves 3. SetBool then replaces that number
        // in the same entry with 1.
        control.Increment(5);
        control.Deccrement(2);
        Assert.Equal(3, PersistentData.GetInt("Coins", 0));
        control.SetBool(true);
        Assert.Equal(1, PersistentData.GetInt("Coins", 0));

        control.DeleteAll();
        Assert.False(PersistentData.HasKey("Coins"));
    }

    /// <summary>
    /// The check value is 10 and the mode GreaterThan, so 11 passes and the equal 10 does not.
    /// </summary>
    [Theory]
    [InlineData(StateMethod.Disable, 11, true)]
    [InlineData(StateMethod.Disable, 10, false)]
    [InlineData(StateMethod.Destroy, 11, true)]
    [InlineData(StateMethod.Destroy, 10, false)]
    [InlineData(StateMethod.None, 11, true)]
    [InlineData(StateMethod.None, 10, false)]
    public void A_filter_compares_the_entry_and_acts_on_its_object(StateMethod action, int stored, bool passes)
    {
        using var test = new TestWorld();
        PersistentData.SetInt("BestLevel", stored);
        // The template stays outside the world, so the filter can be set up completely before a
        // live copy of it runs.
        var template = new Engine.Scenes.SceneObject("Gated");
        var filter = template.AddComponent<PreferenceFilter>();
        filter.filter = new PreferenceControl { id = 1, Name = "BestLevel" };
        filter.checkValue = new DynamicValue(10);
        filter.defaultValue = new DynamicValue(0);
        filter.compareMode = ComparisonMode.GreaterThan;
        filter.filterPassAction = action;
        var customPasses = 0;
        // The listener is added to the template but counts passes of the copy, so instantiating
        // has to carry it over.
        filter.onFilterCustomPass.AddListener(() => customPasses++);

        var live = test.World.Instantiate(template);
        test.Host.Step();

        // Although the field is called filterPassAction, Disable and Destroy take effect when the
        // comparison fails: a passing object stays active and alive. With None, a pass is seen
        // through the custom event.
        switch (action)
        {
            case StateMethod.Disable:
                Assert.Equal(passes, live.ActiveSelf);
                break;
            case StateMethod.Destroy:
                Assert.Equal(!passes, live.IsDestroyed);
                break;
            default:
                Assert.Equal(passes ? 1 : 0, customPasses);
                break;
        }
    }

    /// <summary>
    /// Unlike the toggle, which accepts only 1, a bool filter takes any of these non-zero values as
    /// on, so 2 passes.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(2, false, true)]
    [InlineData(0, true, false)]
    public void A_bool_filter_passes_when_the_stored_integer_is_not_zero(int? stored, bool defaultOn, bool passes)
    {
        using var test = new TestWorld();
        if (stored is { } value)
        {
            PersistentData.SetInt("Tutorial", value);
        }

        var holder = test.World.CreateObject("Holder");
        holder.SetActive(false);
        var filter = holder.AddComponent<PreferenceFilter>();
        filter.filter = new PreferenceControl { id = 1, Name = "Tutorial" };
        // The check value is false in every case, yet a stored 2 passes and 0 does not: the result
        // follows the entry, not its equality with this value.
        filter.checkValue = new DynamicValue(false);
        filter.defaultValue = new DynamicValue(defaultOn);
        Assert.Equal(passes, filter.Passes());
    }
}
