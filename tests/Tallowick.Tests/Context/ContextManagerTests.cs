/*
 * Covers what a context returns when it is set, cleared or reloaded, and how a choice is stored.
 * Storage uses two entries named after the context, one for the type name and one for the value or
 * key id, and Load needs both to agree before it selects anything. Some tests go through a full
 * restart, while others write the entries by hand or read them back with a second manager of the
 * same name.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Serialization;
using Tallowick.Tests.Localization;
using Tallowick.Tests.Support;
using static Tallowick.Tests.Context.ContextFixture;

namespace Tallowick.Tests.Context;

public sealed class ContextManagerTests
{
    /// <summary>
    /// The untyped read uses the default only when defaultOverridesNull is set. The typed read also
    /// uses it when useDefaultContext is set, so the third row gives null for one and the sled for
    /// the other.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Sled", "Sled")]
    [InlineData(false, false, null, null)]
    [InlineData(false, true, null, "Sled")]
    public void After_a_clear_reads_fall_back_to_the_default_as_configured(bool defaultOverridesNull, bool useDefaultContext, string? untyped, string? typed)
    {
        using var content = Content();
        using var test = LanguageFixture.World(content);
        var shop = Unsaved("Shop", Sled);
        shop.defaultOverridesNull = defaultOverridesNull;
        shop.useDefaultContext = useDefaultContext;
        shop.Set(Rocket);
        Assert.Same(Rocket, shop.Context);

        shop.Clear();

        Assert.Equal(untyped, (shop.Context as Entity)?.Name);
        Assert.Equal(typed, shop.GetContext<Entity>()?.Name);
        // Null counts as the current context exactly when the untyped read gives null; a default
        // that takes its place hides the empty state.
        Assert.Equal(untyped is null, shop.IsInContext(null));
    }

    [Fact]
    public void A_chosen_entity_is_stored_by_id_and_restored_at_the_next_start()
    {
        using var content = Content();
        var test = LanguageFixture.World(content);
        test.StartGame();
        var changes = 0;
        Vehicle.onContextChanged += () => changes++;

        Vehicle.Set(Rocket);

        Assert.Equal(1, changes);
        // The entry name ends in "Vehicle", without the "(Context)" prefix of the asset's name.
        Assert.Equal("Tallowick.Entities.Entity", PersistentData.GetString("StoredContextTypeVehicle", string.Empty));
        Assert.Equal(3001, Serialize.Load<int>("StoredContextVehicle"));

        using var restarted = test.Restart();
        Assert.Same(Sled, Vehicle.Context); // nothing restored before key start-up: the default
        restarted.StartGame();
        Assert.Same(Rocket, Vehicle.Context);
        Assert.Same(Rocket, Vehicle.GetContext<Entity>());
    }

    public static TheoryData<object> StoredValues => new() { 7, "red", true, 2.5f, new Vector2(1, 2), new Quaternion(0, 0, 1, 0), new Color(1, 0.5f, 0, 1), new List<int> { 4, 9, 12 } };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_chosen_value_comes_back_as_the_same_value_of_the_same_type(object value)
    {
        using var test = new TestWorld();
        var chosen = Unsaved("Choice");
        chosen.saveOnChange = true;
        // With saveOnChange set, this call also writes the entries, so no separate Save is needed.
        chosen.Set(value);

        // A second manager with the same name finds the same entries, yet shares no memory with
        // the first, so the value can only come from storage.
        var reloaded = Unsaved("Choice");
        reloaded.Load();

        // Compared separately so that a value returned as another type, such as a whole number for
        // the float, is caught.
        Assert.Equal(value.GetType(), reloaded.Context!.GetType());
        Assert.Equal(value, reloaded.Context);
    }

    [Theory]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("Tallowick.Scoring.Score")] // a key type the stored ID does not have
    [InlineData("")]
    public void A_stored_type_name_outside_the_known_types_never_selects_anything(string typeName)
    {
        using var content = Content();
        using var test = LanguageFixture.World(content);
        // The stored id is a valid entity, so only the type name can be the reason for refusing
        // it.
        Serialize.Save("StoredContextVehicle", 3001);
        PersistentData.SetString("StoredContextTypeVehicle", typeName);

        Vehicle.Load();

        // Reads the raw field, because the Context property would return the default sled and hide
        // whether anything was selected.
        Assert.Null(Vehicle.context);
        Assert.True(test.Logged(LogLevel.Warning, "no such key exists"));
    }

    [Fact]
    public void A_stored_value_that_does_not_match_its_stored_type_is_ignored()
    {
        using var test = new TestWorld();
        Serialize.Save("StoredContextChoice", "not a number");
        PersistentData.SetString("StoredContextTypeChoice", "System.Int32");
        var chosen = Unsaved("Choice");

        chosen.Load();

        Assert.Null(chosen.context);
        Assert.True(test.Logged(LogLevel.Warning, "does not hold a Int32"));
    }

    [Fact]
    public void Saving_a_selection_that_is_neither_a_value_nor_a_key_fails()
    {
        using var test = new TestWorld();
        var chosen = Unsaved("Choice");
        // Set accepts a scene object; it is Save that refuses it.
        chosen.Set(test.World.CreateObject("Thing"));

        var error = Assert.Throws<NotSupportedException>(chosen.Save);

        Assert.Equal("Can not serialize an object of type SceneObject", error.Message);
        // The refusal comes before the type name is written, so no half-stored choice is left for
        // a later Load.
        Assert.False(PersistentData.HasKey("StoredContextTypeChoice"));
    }

    [Fact]
    public void A_basic_context_is_not_stored_and_reads_its_default_while_empty()
    {
        using var content = Content();
        using var test = LanguageFixture.World(content);
        var basic = new ContextBasic { defaultContext = new DynamicValue(Sled) };
        var holder = test.World.CreateObject("Holder");
        basic.SetSceneObject(holder);
        Assert.Same(holder, basic.GetContext<SceneObject>());
        // The default is an Entity, but it is not used while a scene object is held: a typed read
        // of the wrong type gives null.
        Assert.Null(basic.GetContext<Entity>());

        basic.Clear();

        Assert.Same(Sled, basic.Context);
    }
}
