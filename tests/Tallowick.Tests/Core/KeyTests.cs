/*
 * Checks how keys are named, registered, looked up, stored, patched and initialised. The registry
 * and the store are reached through static members of Key and PersistentData, so tests that use
 * either open a TestWorld first. With runStartup: false a test fills the registry itself through
 * InitializeKeys; otherwise StartGame brings the keys to ready. CountingStateKey, at the end,
 * counts its loads and can fail on demand, which shows the initialisation tests what happened to
 * each key.
 */
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class KeyTests
{
    /// <summary>
    /// Just one prefix goes: a closed group with the spaces after it, or a single underscore. So
    /// "(A)(B) x" keeps "(B) x" and "__Level" keeps its second underscore, while a group that is
    /// never closed or stands at the end is left as it is.
    /// </summary>
    [Theory]
    [InlineData("(Reward) Coins", "Coins")]
    [InlineData("(Reward)   Coins", "Coins")]
    [InlineData("_Level", "Level")]
    [InlineData("__Level", "_Level")]
    [InlineData("Level", "Level")]
    [InlineData("(A)(B) x", "(B) x")]
    [InlineData("(Unclosed Coins", "(Unclosed Coins")]
    [InlineData("Coins (Reward)", "Coins (Reward)")]
    public void The_display_name_drops_a_leading_group_or_underscore(string assetName, string expected)
    {
        // The cast below reaches the base asset's Name and writes the raw text; key.Name then
        // gives the shortened form and AssetName the raw one.
        var key = new Key { id = 1 };
        ((Engine.Core.DataAsset)key).Name = assetName;
        Assert.Equal(expected, key.Name);
        Assert.Equal(assetName, key.AssetName);
    }

    [Fact]
    public void Writing_the_name_renames_the_asset_and_a_later_rename_is_not_hidden_by_the_cache()
    {
        var key = new Key { id = 1, Name = "(Old) Coins" };
        // This read gives a cached display name the chance to form, so the write through the base
        // type below must replace it: "_Gems" has to give "Gems", not the earlier "Coins".
        Assert.Equal("Coins", key.Name);
        ((Engine.Core.DataAsset)key).Name = "_Gems";
        Assert.Equal("Gems", key.Name);
    }

    [Fact]
    public void Keys_are_found_by_id_type_and_raw_asset_name()
    {
        using var test = new TestWorld(runStartup: false);
        var coins = new PreferenceControl { id = 5, Name = "(Reward) Coins" };
        var plain = new Key { id = 6, Name = "Plain" };
        Key.InitializeKeys([coins, plain]);

        Assert.Same(coins, Key.GetKey(5));
        Assert.Same(coins, Key.GetKey<PreferenceControl>(5));
        // Id 6 is taken by a plain Key, so the typed lookup yields null rather than a failed cast.
        Assert.Null(Key.GetKey<PreferenceControl>(6));
        Assert.Null(Key.GetKey(7));
        // Lookup by text matches the raw asset name, so the display name "Coins" finds nothing.
        Assert.Same(coins, Key.GetKey("(Reward) Coins"));
        Assert.Null(Key.GetKey("Coins"));
        // A key converts to its id and a null key to 0; in the other direction a number converts
        // to the key registered under it.
        Assert.Equal(5, (int)coins);
        Assert.Equal(0, (int)(Key?)null);
        Assert.Same(plain, (Key?)6);
        // Asking for the base type also returns derived keys, so the PreferenceControl is in the
        // list; the comparison is ordered.
        Assert.Equal([coins, plain], Key.FindAll<Key>());
        Assert.Equal([coins], Key.FindAll<PreferenceControl>());
    }

    [Fact]
    public void A_second_key_with_a_taken_id_is_logged_once_and_ignored()
    {
        using var test = new TestWorld(runStartup: false);
        var first = new Key { id = 5, Name = "First" };
        var second = new Key { id = 5, Name = "Second" };
        // The array order decides: the key that comes first keeps id 5, and the later one is
        // missing from both lookup and FindAll.
        Key.InitializeKeys([first, second]);

        Assert.Same(first, Key.GetKey(5));
        Assert.Equal([first], Key.FindAll<Key>());
        Assert.Equal(1, test.Count(LogLevel.Error));
        Assert.True(test.Logged(LogLevel.Error, "Duplicate keys found on Second with ID 5"));
    }

    [Fact]
    public void Keys_ready_callbacks_wait_for_start_up_then_run_at_once()
    {
        using var test = new TestWorld();
        var order = new List<string>();
        // Added before the keys are ready, so it has to wait. Its body adds another callback while
        // the waiting ones are being run, and that one must not get lost.
        Key.InvokeOnKeysReady(() =>
        {
            order.Add("queued");
            Key.InvokeOnKeysReady(() => order.Add("nested"));
        });
        Assert.Empty(order);
        Assert.False(Key.Ready);

        test.StartGame();
        Assert.True(Key.Ready);
        Assert.Equal(["queued", "nested"], order);

        // Once the keys are ready the callback runs inside this call, so its entry is already the
        // last one when the list is read.
        Key.InvokeOnKeysReady(() => order.Add("late"));
        Assert.Equal("late", order[^1]);
    }

    [Fact]
    public void Start_up_registers_the_built_in_keys_and_initialises_state_keys()
    {
        using var content = new ContentFolder(("keys.json", """
            { "type": "Key", "assets": [ { "id": 9001, "name": "(Test) Plain" } ] }
            """));
        var types = AssetTypeRegistry.CreateDefault();
        // The "type" text in state.json is resolved through this registry, so the test's own class
        // must be added before the world receives it.
        types.Register<CountingStateKey>("CountingStateKey");
        File.WriteAllText(content.FileOf("state.json"), """
            { "type": "CountingStateKey", "assets": [
              { "id": 9002, "name": "Loads" },
              { "id": 9003, "name": "Stays", "autoLoad": false } ] }
            """);
        using var test = new TestWorld(contentPath: content.Path, assetTypes: types);
        // Keys from content are registered as soon as the world is built, but state keys are not
        // loaded until StartGame.
        Assert.NotNull(Key.GetKey(9001));
        Assert.Equal(0, Key.GetKey<CountingStateKey>(9002)!.Loads);

        test.StartGame();
        Assert.Equal(1, Key.GetKey<CountingStateKey>(9002)!.Loads);
        // Key 9003 sets autoLoad to false and stays at zero loads; 9002 leaves it out and is
        // loaded, so loading is the default.
        Assert.Equal(0, Key.GetKey<CountingStateKey>(9003)!.Loads);
        Assert.Equal("Plain", Key.GetKey(9001)!.Name);
    }

    [Fact]
    public void A_key_saves_and_loads_its_entries_under_the_word_followed_by_its_id()
    {
        using var test = new TestWorld();
        // The key is not registered here: saving needs only its id, which is appended to the word,
        // so "Health" on id 3 is stored as "Health3".
        var key = new Key { id = 3, Name = "Hero" };
        Assert.Equal(100, key.Load("Health", 100));

        key.Save("Health", 12);
        key.Save("Speed", 2.5f);
        key.Save("Nick", "Pel");
        // The cast hides the static type, so Save has to go by the runtime type for the 7 to read
        // back as an int.
        key.Save("Boxed", (object)7);

        Assert.Equal(Engine.Settings.StoredValueKind.Int, PersistentData.GetKind("Health3"));
        Assert.Equal(12, key.Load("Health", 100));
        Assert.Equal(2.5f, key.Load("Speed", 0f));
        Assert.Equal("Pel", key.Load("Nick", "none"));
        Assert.Equal(7, key.Load("Boxed", 0));
        Assert.Equal("none", key.Load("Missing", "none"));
    }

    [Fact]
    public void Clear_deletes_the_entry_that_save_wrote_and_nothing_else()
    {
        using var test = new TestWorld();
        var key = new Key { id = 3, Name = "Hero" };
        // An entry under the bare word sits beside "Health3". A Clear that left out the id would
        // delete this one and keep the key's own.
        PersistentData.SetInt("Health", 55);
        key.Save("Health", 12);

        key.Clear("Health");

        Assert.False(PersistentData.HasKey("Health3"));
        Assert.Equal(55, PersistentData.GetInt("Health", 0));
    }

    /// <summary>
    /// The literal's type matters: 1.5 is a double and 7L a long, so both are refused although
    /// float and int are accepted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(1.5)]
    [InlineData(7L)]
    [InlineData(null)]
    public void Saving_a_value_of_another_type_fails(object? value)
    {
        using var test = new TestWorld();
        var key = new Key { id = 3 };
        var error = Assert.Throws<NotSupportedException>(() => key.Save("Word", value));
        Assert.Equal("Saving data of type " + (value?.GetType().Name ?? "null") + " is not supported", error.Message);
        // Load goes by the type of the default it is given, here a bool.
        Assert.Throws<NotSupportedException>(() => key.Load("Word", true));
    }

    [Fact]
    public void A_patch_renames_the_registered_key_and_one_without_a_target_is_dropped()
    {
        using var test = new TestWorld(runStartup: false);
        var original = new CountingStateKey { id = 8, Name = "Original", autoLoad = true };
        Key.InitializeKeys([original]);

        // The patch itself is not registered. It finds its target by id 8 and changes that object
        // in place, so code already holding the original sees the new name and autoLoad.
        var patch = new CountingStateKey { id = 8, Name = "(Patched) Better", autoLoad = false };
        Assert.True(patch.ApplyPatch());
        Assert.Equal("Better", original.Name);
        Assert.False(original.autoLoad);
        // The log line carries the patch's raw asset name, prefix included, while the display name
        // drops it.
        Assert.True(test.Logged(LogLevel.Info, "Patched object (Patched) Better"));

        var orphan = new Key { id = 99, Name = "Orphan" };
        Assert.False(orphan.ApplyPatch());
        Assert.True(test.Logged(LogLevel.Error, "Can't apply patch to Orphan as no object exists with ID 99"));
    }

    [Fact]
    public void A_key_that_fails_to_initialise_does_not_keep_the_others_from_getting_ready()
    {
        using var test = new TestWorld(runStartup: false);
        // The failing key comes first, so an initialisation that stopped at the exception would
        // leave the healthy one at zero loads.
        var broken = new CountingStateKey { id = 1, Name = "Broken", FailOnLoad = true };
        var healthy = new CountingStateKey { id = 2, Name = "Healthy" };
        Key.InitializeKeys([broken, healthy]);

        Key.InitializeAll();

        Assert.True(Key.Ready);
        Assert.Equal(1, healthy.Loads);
        Assert.True(test.Logged(LogLevel.Error, "Initializing Broken failed"));
    }

    [Fact]
    public void Key_fields_are_equal_when_they_resolve_to_the_same_key()
    {
        using var test = new TestWorld(runStartup: false);
        var key = new Key { id = 4, Name = "Four" };
        Key.InitializeKeys([key]);
        var a = new KeyField(key);
        // One field is built from the key and the other holds only its id. Both resolve to the
        // same registered key, so they are equal and their hash codes must agree as well.
        var b = new KeyField { keyID = 4 };

        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Same(key, (Key?)b);
        Assert.False(a == null);
        // Neither 40 nor 41 is registered, so both fields resolve to no key and count as equal in
        // spite of their different ids.
        Assert.True(new KeyField { keyID = 40 } == new KeyField { keyID = 41 });
        Assert.False(a == new KeyField { keyID = 40 });
    }

    public sealed class CountingStateKey : StateKey
    {
        public int Loads { get; private set; }

        public bool FailOnLoad { get; init; }

        public override void Load()
        {
            if (FailOnLoad)
            {
                throw new InvalidOperationException("corrupt state");
            }

            // Not reached when the load throws, so a failed load is not counted.
            Loads++;
        }

        public override void Save()
        {
        }
    }
}
