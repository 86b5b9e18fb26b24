/*
 * Covers the entity model: unlock state, data lookup, parent chains, patches, live
 * identifications, filters, clamped points and template connections. Most tests build entities
 * with MakeEntity, which fills the fields and then runs the step that follows deserialisation. The
 * id matters throughout, as it forms the storage key and is how registered keys are found. A
 * TestWorld supplies the scene and the captured log, and is created first in each test that
 * touches storage, events or scene objects.
 */
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Entities;

public sealed class EntityTests
{
    [Fact]
    public void An_entity_unlocked_by_default_needs_no_entry_and_stays_unlocked_when_locked()
    {
        using var test = new TestWorld();
        var sled = MakeEntity(1, "Sled");
        var unlocks = 0;
        Entity.onEntityUnlocked += _ => unlocks++;

        Assert.True(sled.IsUnlocked());
        // The entity is open by default, so Unlock has nothing to change: it writes no entry and
        // raises no event.
        sled.Unlock();
        Assert.False(PersistentData.HasKey("Unlocked1"));
        Assert.Equal(0, unlocks);

        sled.Lock();
        // Lock does write a 0, and the fallback of -1 tells that stored 0 from a missing entry.
        // The entity still reads as unlocked because the default outranks what is stored.
        Assert.Equal(0, PersistentData.GetInt("Unlocked1", -1));
        Assert.True(sled.IsUnlocked());
    }

    [Fact]
    public void A_locked_entity_unlocks_once_with_one_callback()
    {
        using var test = new TestWorld();
        var rocket = MakeEntity(2, "Rocket", unlockedByDefault: false);
        var unlocked = new List<Entity>();
        Entity.onEntityUnlocked += unlocked.Add;

        Assert.False(rocket.IsUnlocked());
        rocket.Unlock();
        // The second call finds the entity unlocked and returns without a callback, which is why
        // the list holds rocket only once.
        rocket.Unlock();

        Assert.True(rocket.IsUnlocked());
        Assert.Equal("Unlocked2", rocket.PrefsKey);
        Assert.Equal(1, PersistentData.GetInt("Unlocked2", 0));
        Assert.Equal([rocket], unlocked);
        rocket.Lock();
        Assert.False(rocket.IsUnlocked());
    }

    [Fact]
    public void Parent_fallback_reaches_one_level_only()
    {
        using var test = new TestWorld();
        // The chain is child, parent, grandparent. The child gets Wheels = 2 from its parent, but
        // Speed exists only on the grandparent, two levels up, so the child gets the default -1
        // while the parent gets 5. GetRoot, by contrast, walks the whole chain.
        var grandparent = MakeEntity(1, "Grand", data: [new DynamicValueData("Speed", 5f), new DynamicValueData("Wheels", 4)]);
        var parent = MakeEntity(2, "Parent", parent: grandparent, data: [new DynamicValueData("Wheels", 2)]);
        var child = MakeEntity(3, "Child", parent: parent);

        Assert.Equal(2, child.GetDataFromParent("Wheels", 0));
        Assert.Equal(-1f, child.GetDataFromParent("Speed", -1f));
        Assert.Equal(5f, parent.GetDataFromParent("Speed", -1f));
        Assert.Same(grandparent, child.GetRoot());
    }

    [Fact]
    public void Data_of_another_type_is_an_error_with_the_default_and_a_stored_null_reads_as_null()
    {
        using var test = new TestWorld();
        var other = MakeEntity(9, "Other");
        // Speed appears twice on purpose: the first entry wins the lookup, so 2.5 is read, while
        // UnsortedData still lists both values in their stored order.
        var entity = MakeEntity(1, "(Vehicle) Sled", data:
        [
            new DynamicValueData("Speed", 2.5f),
            new DynamicValueData("Speed", 99f),
            new DynamicValueData("Nothing", null),
        ]);

        Assert.Equal(2.5f, entity.GetData("Speed", 0f));
        // Asking for an int where a float is stored does not convert 2.5; it logs an error and
        // returns the caller's default, 7.
        Assert.Equal(7, entity.GetData("Speed", 7));
        Assert.True(test.Logged(LogLevel.Error, "(Vehicle) Sled does not have data for key Speed of type Int32"));
        // The default passed is a real entity, so a null result can only be the stored null and
        // not the fallback.
        Assert.Null(entity.GetData<Entity?>("Nothing", other));
        Assert.Equal(typeof(float), entity.GetDataType("Speed"));
        Assert.Null(entity.GetDataType("Missing"));
        Assert.Equal([2.5f, 99f, null], entity.UnsortedData);

        entity.SetData("Speed", 3f);
        Assert.Equal(3f, entity.GetData("Speed", 0f));
        // SetData changes what lookups return but leaves the serialised data array as it was.
        Assert.Equal(2.5f, entity.data[0].dynamicValue.Value);
    }

    [Fact]
    public void Ancestry_checks_walk_up_the_parents_and_stop_on_loops()
    {
        using var test = new TestWorld();
        var root = MakeEntity(1, "Root");
        var middle = MakeEntity(2, "Middle", parent: root);
        var leaf = MakeEntity(3, "Leaf", parent: middle);
        var stranger = MakeEntity(4, "Stranger");

        Assert.True(leaf.IsEntity(root));
        // An entity counts as its own kind, so the walk starts at the entity itself and not at its
        // parent.
        Assert.True(leaf.IsEntity(leaf));
        Assert.False(root.IsEntity(leaf));
        Assert.False(leaf.IsEntity(stranger));

        var self = MakeEntity(5, "Self");
        // An entity that is its own parent would keep the walk going forever; it has to end with
        // false and a logged error.
        self.parent = self;
        Assert.False(self.IsEntity(stranger));
        Assert.True(test.Logged(LogLevel.Error, "Self parent check caused infinite loop"));

        var a = MakeEntity(6, "A");
        var b = MakeEntity(7, "B", parent: a);
        // A and B are now each other's parent. This loop never returns through a self reference,
        // so a check for "parent is this entity" alone would not see it at B; GetRoot must also
        // end and give some entity.
        a.parent = b;
        Assert.False(a.IsEntity(stranger));
        Assert.NotNull(a.GetRoot());
    }

    [Fact]
    public void A_patch_copies_description_unlock_default_and_data_onto_the_registered_entity()
    {
        using var test = new TestWorld(runStartup: false);
        var original = MakeEntity(4, "Sled", data: [new DynamicValueData("Speed", 1f)]);
        // The original must be registered first, because the patch finds its target by the shared
        // id, 4. The patch itself is never registered.
        Key.InitializeKeys([original]);
        var patch = MakeEntity(4, "Sled v2", unlockedByDefault: false, data: [new DynamicValueData("Speed", 2f)]);
        patch.description = "Faster";

        Assert.True(patch.ApplyPatch());

        Assert.Equal("Sled v2", original.Name);
        Assert.Equal("Faster", original.description);
        Assert.False(original.unlockedByDefault);
        Assert.Equal(2f, original.GetData("Speed", 0f));
        // Changing the patch afterwards must not reach the original, so the two may not share one
        // lookup table.
        patch.SetData("Speed", 3f);
        Assert.Equal(2f, original.GetData("Speed", 0f));
    }

    [Fact]
    public void Identifications_register_while_enabled_and_rename_their_object()
    {
        using var test = new TestWorld();
        var sled = MakeEntity(1, "(Vehicle) Sled");
        var registered = 0;
        // Three registrations are expected by the later count: the instantiation, the object
        // switched on again, and the component enabled again.
        Entity.onEntityRegistered += (_, _) => registered++;
        var template = new SceneObject("Car");
        template.AddComponent<Identification>().Key = sled;
        // A component on a template that is not in the world does not register. Before any
        // registration the lookup throws; once an entity has been registered and then removed, it
        // returns an empty list instead.
        Assert.Throws<KeyNotFoundException>(() => Entity.FindEnityObjects(sled));

        var live = test.World.Instantiate(template);
        var identification = live.GetComponent<Identification>()!;
        // The entity's name is added without its bracketed prefix, so "Car" and "(Vehicle) Sled"
        // give "Car Sled".
        Assert.Equal("Car Sled", live.Name);
        Assert.Equal([identification], Entity.FindEnityObjects(sled));

        live.SetActive(false);
        Assert.Empty(Entity.FindEnityObjects(sled));
        live.SetActive(true);
        Assert.Equal("Car Sled", live.Name); // enabling again (a pooled object handed out anew) does not add the name again

        identification.Enabled = false;
        identification.Enabled = true;
        Assert.Equal(3, registered);
        Assert.Single(Entity.FindEnityObjects(sled));

        var rocket = MakeEntity(2, "Rocket");
        // Changing the key of an enabled component must move its registration: it leaves sled's
        // list and joins rocket's at once.
        identification.Key = rocket;
        Assert.Empty(Entity.FindEnityObjects(sled));
        Assert.Equal([identification], Entity.FindEnityObjects(rocket));

        // The name follows the entity from the object's own name, and a rename by others becomes that name.
        identification.Enabled = false;
        identification.Enabled = true;
        Assert.Equal("Car Rocket", live.Name);
        live.Name = "Sleigh";
        identification.Enabled = false;
        identification.Enabled = true;
        Assert.Equal("Sleigh Rocket", live.Name);
    }

    [Fact]
    public void A_filter_passes_descendants_of_its_interests_but_not_the_detector_itself()
    {
        using var test = new TestWorld();
        var vehicles = MakeEntity(1, "Vehicles");
        var sled = MakeEntity(2, "Sled", parent: vehicles);
        var gift = MakeEntity(3, "Gift");
        var filter = new EntityFilter { id = 10, Name = "Filter", interests = [vehicles] };
        var self = test.World.CreateObject("Self");
        var selfId = self.AddComponent<Identification>();
        // Both identifications carry the same sled, so when selfId is refused below, the only
        // cause can be that it sits on the detecting object.
        selfId.entity = sled;
        var other = test.World.CreateObject("Other").AddComponent<Identification>();
        other.entity = sled;
        var giftId = test.World.CreateObject("Gift").AddComponent<Identification>();
        giftId.entity = gift;

        // Sled is not listed itself; it passes because its parent, vehicles, is among the
        // interests.
        Assert.True(filter.CheckFilter(sled));
        Assert.False(filter.CheckFilter(gift));
        Assert.False(filter.CheckFilter((Entity?)null));
        Assert.True(filter.CheckFilter(other, self));
        Assert.False(filter.CheckFilter(selfId, self));
        Assert.True(filter.CheckFilter([other], self));
        // The gift matches no interest, and that one entry is enough to fail the list although the
        // other entry passes.
        Assert.False(filter.CheckFilter([other, giftId], self));
    }

    [Fact]
    public void Points_clamp_to_their_symmetric_limit_without_wrapping()
    {
        var lives = new Points { defaultValue = 3, maxValue = 5 };
        lives.OnLoaded();
        Assert.Equal(3, lives.Value);
        // 3 + 10 = 13 is held to 5, and the limit applies below zero too, so -10 becomes -5. Reset
        // returns to the default of 3, not to 0.
        lives.AddPoints(10);
        Assert.Equal(5, lives.Value);
        lives.SetPoints(-10);
        Assert.Equal(-5, lives.Value);
        lives.Reset();
        Assert.Equal(3, lives.Value);

        // Adding int.MaxValue to int.MaxValue - 1 in 32 bits would wrap to -3, so the sum has to
        // be limited without overflowing first.
        var big = new Points { defaultValue = int.MaxValue - 1 };
        big.OnLoaded();
        big.AddPoints(int.MaxValue);
        Assert.Equal(int.MaxValue, big.Value);
    }

    [Fact]
    public void Template_connections_run_their_enabled_tags_on_the_template_once_keys_are_ready()
    {
        using var test = new TestWorld();
        var connection = new TemplateConnection { id = 20, Name = "Hero", template = new SceneObject("HeroTemplate") };
        var on = new RecordingTag();
        var off = new RecordingTag { enabled = false };
        on.Initialize(connection);
        connection.AddTag(on);
        connection.AddTag(off);
        Tallowick.Assets.AssetManager.AddAssets([connection]);
        test.World.CreateObject("Runner").AddComponent<TagRunner>();
        // The TagRunner is in place, but nothing may run before the game starts; tags wait until
        // the keys are ready.
        Assert.Empty(on.Targets);

        test.StartGame();

        Assert.Equal(["HeroTemplate"], on.Targets);
        Assert.Empty(off.Targets);
        Assert.Equal(nameof(RecordingTag), on.Name);
        Assert.Same(connection, on.owner);
        // GetTemplate looks connections up by id among the registered keys, so the connection is
        // registered here; 21 belongs to none and throws.
        Key.InitializeKeys([connection]);
        Assert.Same(connection.template, TemplateConnection.GetTemplate(20));
        Assert.Throws<KeyNotFoundException>(() => TemplateConnection.GetTemplate(21));
    }

    /// <summary>
    /// OnAfterDeserialize runs last because it must see the finished fields, as it would on a
    /// loaded asset. Without parameters for them, tests set other fields, such as description, on
    /// the returned entity.
    /// </summary>
    internal static Entity MakeEntity(int id, string name, bool unlockedByDefault = true, Entity? parent = null, DynamicValueData[]? data = null)
    {
        var entity = new Entity { id = id, Name = name, unlockedByDefault = unlockedByDefault, parent = parent, data = data ?? [] };
        entity.OnAfterDeserialize();
        return entity;
    }

    /// <summary>
    /// Notes the name of each target it is run on, so an empty list proves that the tag was not
    /// run.
    /// </summary>
    private sealed class RecordingTag : Tag
    {
        public List<string> Targets { get; } = [];

        public override void Run(TemplateConnection connection, SceneObject target) => Targets.Add(target.Name);
    }
}
