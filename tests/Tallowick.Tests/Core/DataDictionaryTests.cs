/*
 * Exercises DataDictionary, which keeps an authored list of entries in data and answers lookups by
 * key. The Make helper fills that list and then calls OnAfterDeserialize, as a load would, before
 * a test reads or writes. Other tests change the dictionary through Set, UpdateKey, Remove or
 * Initialize and check that later reads agree.
 */
using Engine.Logging;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class DataDictionaryTests
{
    [Fact]
    public void Repeated_authored_keys_are_made_unique()
    {
        var dictionary = Make(("Speed", 1f), ("Speed", 2f), ("Speed", 3f), ("Other", "x"));
        // A repeated key gains a "1" until it is free: the second "Speed" becomes "Speed1", and
        // the third finds that taken too and becomes "Speed11".
        Assert.Equal(["Speed", "Speed1", "Speed11", "Other"], dictionary.Keys);
        Assert.Equal(2f, dictionary.Get("Speed1", 0f));
        Assert.Equal(4, dictionary.Count);
    }

    [Fact]
    public void Writes_are_seen_by_the_next_read()
    {
        var dictionary = Make(("Speed", 1f));
        dictionary.Set("Speed", 5f);
        dictionary.Set("Name", "Sled");
        Assert.Equal(5f, dictionary.Get("Speed", 0f));
        Assert.Equal("Sled", dictionary.Get("Name", ""));
        Assert.Equal(typeof(string), dictionary.GetType("Name"));

        Assert.True(dictionary.UpdateKey("Name", "Title"));
        // Renaming reports false for an unknown key instead of throwing.
        Assert.False(dictionary.UpdateKey("Missing", "X"));
        Assert.False(dictionary.ContainsKey("Name"));
        Assert.Equal("Sled", dictionary.Get("Title", ""));

        dictionary.Remove("Speed");
        Assert.False(dictionary.ContainsKey("Speed"));
        Assert.Equal(["Title"], dictionary.Keys);
    }

    [Fact]
    public void A_missing_key_warns_and_gives_the_default_and_a_wrong_type_is_a_cast_error()
    {
        using var test = new TestWorld(runStartup: false);
        var dictionary = Make(("Speed", 1f));
        Assert.Equal(9, dictionary.Get("Lives", 9));
        Assert.True(test.Logged(LogLevel.Warning, "Tuning does not contain a value with key Lives"));
        // The type of the default decides the type asked for. Speed holds a float and 0 is an int,
        // so the read throws; no number conversion takes place.
        Assert.Throws<InvalidCastException>(() => dictionary.Get("Speed", 0));
    }

    [Fact]
    public void Initialising_from_a_map_rebuilds_the_authored_list_in_order()
    {
        var dictionary = Make();
        dictionary.Initialize(new Dictionary<string, object?> { ["b"] = 2, ["a"] = "one" });
        Assert.Equal(["b", "a"], dictionary.Keys);
        // Looks at the authored list itself, to show that Initialize refills it and not just the
        // lookup.
        Assert.Equal(2, dictionary.data[0].value.Value);
        Assert.Equal("one", dictionary.Get("a", ""));
    }

    private static DataDictionary Make(params (string Key, object? Value)[] entries)
    {
        var dictionary = new DataDictionary { id = 1, Name = "Tuning" };
        foreach (var (key, value) in entries)
        {
            dictionary.data.Add(new Information(key, value));
        }

        // Must follow the loop, since keys are made unique and become readable from the entries
        // present at this call.
        dictionary.OnAfterDeserialize();
        return dictionary;
    }
}
