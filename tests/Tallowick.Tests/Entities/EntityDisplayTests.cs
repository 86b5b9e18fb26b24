/*
 * Checks the components that present entities in the interface: buttons that follow the lock
 * state, cards made from a template, highlights tied to a context, and a preview of an entity's
 * own template. Most of them receive their entity through ShowEntityInfo, which also applies the
 * state, so their settings have to be in place before that call. The context test runs the full
 * loop, from a button press through ContextManager to each highlight. Where old objects are
 * replaced, the test steps the host before it counts children.
 */
using Engine.Scenes;
using Engine.UI;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Entities;

public sealed class EntityDisplayTests
{
    /// <summary>
    /// The result is on when unlocked differs from inverse: an unlocked entity with inverse set
    /// gives off, and a locked one gives on. The mode decides only whether the object's active
    /// state or the button's Interactable flag carries that result.
    /// </summary>
    [Theory]
    [InlineData(DisableMode.Active, false, true, true)]
    [InlineData(DisableMode.Active, true, true, false)]
    [InlineData(DisableMode.Active, true, false, true)]
    [InlineData(DisableMode.Interactable, false, false, false)]
    [InlineData(DisableMode.Interactable, true, false, true)]
    public void An_entity_button_follows_the_lock_state(DisableMode mode, bool inverse, bool unlocked, bool expectedOn)
    {
        using var test = new TestWorld();
        var entity = EntityTests.MakeEntity(1, "Sled", unlockedByDefault: unlocked);
        var item = test.World.CreateObject("Button");
        var button = item.AddComponent<Button>();
        var display = item.AddComponent<EntityButton>();
        display.reactionToUnlockedMode = mode;
        display.inverse = inverse;

        display.ShowEntityInfo(entity);

        // Reads just the property that the mode controls.
        Assert.Equal(expectedOn, mode == DisableMode.Active ? item.ActiveSelf : button.Interactable);
    }

    [Fact]
    public void The_populator_makes_one_card_per_descendant_in_name_order_and_the_controller_feeds_every_display()
    {
        using var test = new TestWorld();
        var characters = EntityTests.MakeEntity(1, "Characters");
        var zed = EntityTests.MakeEntity(2, "Zed", parent: characters);
        var amy = EntityTests.MakeEntity(3, "Amy", parent: characters, unlockedByDefault: false);
        var bob = EntityTests.MakeEntity(4, "Bob", parent: characters);
        var stranger = EntityTests.MakeEntity(5, "Stranger");
        // The entities have to be registered before the populator can find the descendants of
        // Characters. Stranger is registered too, to show that entities outside that branch get no
        // card.
        Key.InitializeKeys([characters, zed, amy, bob, stranger]);

        var template = new SceneObject("Card");
        var controller = template.AddComponent<EntityDisplayController>();
        controller.hideOnLoad = false;
        var badge = new SceneObject("Unlocked Badge");
        badge.Transform.SetParent(template.Transform, keepWorld: false);
        // The badge shows whether the controller passes its entity on, since its active state
        // follows the lock state of the entity it receives.
        controller.entityDisplays = [badge.AddComponent<EntityEnableDisplay>()];

        var content = test.World.CreateObject("Content");
        // A card left in the container from before, which Populate has to clear.
        test.World.Instantiate(new SceneObject("Old Card"), content);
        var populator = test.World.CreateObject("Populator").AddComponent<EntityDisplayPopulator>();
        populator.displaytype = characters;
        populator.contentContainer = content.Transform;
        populator.displayTemplate = controller;
        populator.Populate();

        // Zed was created first but comes last, as cards are sorted by name. Characters itself
        // gets no card.
        Assert.Equal(["Amy", "Bob", "Zed"], populator.displays.ConvertAll(card => card.entity!.Name));
        // In the same order as the names: Amy is the locked one, so her badge alone is off.
        Assert.Equal([false, true, true], populator.displays.ConvertAll(card => card.entityDisplays[0].SceneObject.ActiveSelf));
        test.Host.Step();
        // Three cards and not four: the old card is gone once the step has run.
        Assert.Equal(3, content.Transform.ChildCount);
    }

    [Fact]
    public void A_context_button_selects_its_entity_and_only_the_matching_highlight_shows()
    {
        using var test = new TestWorld();
        var sled = EntityTests.MakeEntity(1, "Sled");
        var rocket = EntityTests.MakeEntity(2, "Rocket");
        var context = new ContextManager { id = 50, Name = "(Context) Vehicle" };

        var rocketButton = test.World.CreateObject("Rocket Button");
        rocketButton.AddComponent<Button>();
        var select = rocketButton.AddComponent<EntityContextButton>();
        select.contextObject = context;
        select.ShowEntityInfo(rocket);
        var sledMark = Highlight(test, context, sled);
        var rocketMark = Highlight(test, context, rocket);

        context.Set(sled);
        // Both highlights listen to the same context, and each compares the selection with its own
        // entity.
        Assert.Equal((true, false), (sledMark.ActiveSelf, rocketMark.ActiveSelf));

        // The press changes the context only; the highlights follow from that change without being
        // called by the button.
        rocketButton.GetComponent<Button>()!.Press();
        Assert.Same(rocket, context.Context);
        Assert.Equal((false, true), (sledMark.ActiveSelf, rocketMark.ActiveSelf));
    }

    [Fact]
    public void The_template_builder_replaces_its_copy_of_the_entitys_template()
    {
        using var test = new TestWorld();
        var sleigh = new TemplateConnection { id = 1, Name = "(Vehicle) Sleigh", template = new SceneObject("Sleigh Art") };
        var holder = test.World.CreateObject("Preview");
        var identification = holder.AddComponent<Identification>();
        identification.useEntityName = false;
        identification.entity = sleigh;
        var builder = holder.AddComponent<EntityTemplate>();
        // With None, the copies come from the two Initialize calls below and not from the
        // component's own start.
        builder.initializeMethod = InitializeMethod.None;

        builder.Initialize();
        // Kept aside because the second Initialize puts a new copy in builder.instance.
        var first = builder.instance;
        builder.Initialize();
        test.Host.Step();

        Assert.NotNull(first);
        Assert.True(first.IsDestroyed);
        // A second build must not pile up copies: after the step only the newer one is left under
        // the holder.
        Assert.Equal(1, holder.Transform.ChildCount);
        Assert.Equal("Sleigh Art", holder.Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// Makes an object that should be active only while the context selects the given entity. The
    /// context is assigned before ShowEntityInfo, so the highlight has something to compare its
    /// entity with.
    /// </summary>
    private static SceneObject Highlight(TestWorld test, ContextManager context, Entity entity)
    {
        var mark = test.World.CreateObject(entity.Name + " Mark");
        var highlight = mark.AddComponent<EntityContextHighlight>();
        highlight.contextObject = context;
        highlight.ShowEntityInfo(entity);
        return mark;
    }
}
