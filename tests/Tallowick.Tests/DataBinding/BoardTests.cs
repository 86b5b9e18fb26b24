/*
 * Checks the data board itself and the simple bindings on it. Values go in through
 * DataBindingManager.Set or a DataBindingDictionary loaded from content, and come out through
 * typed Get calls or through bindings that the board notifies. BindActivate and BindGraphicColor
 * stand for the components that react to a key, and SelfRemoving is a bare IBindable that unbinds
 * during its own update. Each test opens a TestWorld before it touches the board.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.DataBinding;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.DataBinding;

public sealed class BoardTests
{
    [Fact]
    public void Typed_reads_give_the_value_of_that_type_else_the_default()
    {
        using var test = new TestWorld();
        DataBindingManager.Set("count", 3);

        Assert.Equal(3, DataBindingManager.Get<int>("count"));
        // There is no numeric conversion: an int 3 read as float gives 0, the same result as for a
        // key that was not set.
        Assert.Equal(0f, DataBindingManager.Get<float>("count"));
        Assert.Null(DataBindingManager.Get<string>("count"));
        Assert.Equal(0, DataBindingManager.Get<int>("never set"));
        Assert.False(DataBindingManager.Get<bool>("never set"));
        Assert.Null(DataBindingManager.Get("never set"));
        Assert.False(DataBindingManager.ContainsKey("never set"));
    }

    [Fact]
    public void An_object_is_switched_on_exactly_while_its_key_holds_true()
    {
        using var test = new TestWorld();
        var badge = test.World.CreateObject("Badge");
        badge.AddComponent(new BindActivate { key = "showBadge" });
        Assert.False(badge.ActiveSelf); // absent reads as false

        // The object was switched off when the component was added, so the binding has to go on
        // receiving updates while its own object is inactive. Otherwise it could not switch itself
        // back on.
        DataBindingManager.Set("showBadge", true);
        Assert.True(badge.ActiveSelf);
        DataBindingManager.Set("showBadge", false);
        Assert.False(badge.ActiveSelf);
        // A string is not a bool, so it counts as false and the object stays off.
        DataBindingManager.Set("showBadge", "yes");
        Assert.False(badge.ActiveSelf);
        DataBindingManager.Set("showBadge", true);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void A_graphic_takes_the_colour_of_its_key_and_clear_black_without_one()
    {
        using var test = new TestWorld();
        var image = test.World.CreateObject("Swatch").AddComponent<UiImage>();
        image.SceneObject.AddComponent(new BindGraphicColor { key = "tint" });
        // The default Color has all components at zero, alpha included, so an image without a
        // value is fully transparent.
        Assert.Equal(default, image.Color);

        DataBindingManager.Set("tint", new Color(1, 0.5f, 0, 1));
        Assert.Equal(new Color(1, 0.5f, 0, 1), image.Color);
    }

    [Fact]
    public void A_board_dictionary_seeds_its_values_at_start_and_writes_through()
    {
        const string Seed = """
            { "type": "DataBindingDictionary", "assets": [ { "id": 9201, "name": "Board Seed", "data": [
                { "key": "reward", "type": "int", "value": 25 }, { "key": "vehicle", "type": "Entity", "value": "(Vehicle) Rocket" } ] } ] }
            """;
        // The seed names its vehicle by text, "(Vehicle) Rocket", so the entity file has to be
        // loaded alongside it for the reference to resolve.
        using var content = new ContentFolder(("board.json", Seed), ("entities.json", Fixtures.Vehicles));
        using var test = new TestWorld(contentPath: content.Path);
        test.StartGame();

        Assert.Equal(25, DataBindingManager.Get<int>("reward"));
        // The board holds the registered entity instance with id 3001, not its name or a copy.
        Assert.Same(Key.GetKey(3001), DataBindingManager.Get<Entity>("vehicle"));

        // Setting a value on the dictionary asset changes the live board under the same key.
        Key.GetKey<DataBindingDictionary>(9201)!.Set("reward", 40);
        Assert.Equal(40, DataBindingManager.Get<int>("reward"));
    }

    [Fact]
    public void A_binding_may_unbind_itself_while_the_board_updates()
    {
        using var test = new TestWorld();
        var first = new SelfRemoving("k");
        var second = new SelfRemoving("k");
        DataBindingManager.Bind("k", first);
        DataBindingManager.Bind("k", second);

        DataBindingManager.Set("k", 1);
        DataBindingManager.Set("k", 2);

        // Each binding leaves during its first update, so two Set calls still give it one update,
        // and removal while the board is notifying must not throw.
        Assert.Equal((1, 1), (first.Updates, second.Updates));
        Assert.Equal(0, DataBindingManager.BindingCount("k"));
    }

    private sealed class SelfRemoving(string key) : IBindable
    {
        public int Updates { get; private set; }

        public void UpdateBindData()
        {
            Updates++;
            DataBindingManager.Unbind(key, this);
        }
    }
}
