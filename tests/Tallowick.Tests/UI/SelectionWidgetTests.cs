/*
 * Checks widgets that turn what the user is looking at into a selected entity, and one that
 * colours a card by its entity's lock state. Identification components tie scene objects to
 * entities, and ContextManager objects carry the chosen entity from one widget to the next. The
 * tests wire these together, step the host, and compare the entity in a context, or a picture's
 * colour, with the expected one.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Tests.Entities;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.UI;

public sealed class SelectionWidgetTests
{
    [Fact]
    public void A_scroll_snap_puts_the_entity_of_the_page_in_view_into_its_context_and_a_page_selector_copies_it_on()
    {
        var (test, canvas) = UiKit.Game();
        using var _ = test;
        var entities = new[] { EntityTests.MakeEntity(1, "Sled"), EntityTests.MakeEntity(2, "Rocket"), EntityTests.MakeEntity(3, "Hidden") };
        var shown = new ContextManager { id = 9160, Name = "Shown" };
        var chosen = new ContextManager { id = 9161, Name = "Chosen" };
        var view = UiKit.Rect(test.World, canvas, "View", new RectF(0, 0, 400, 300));
        view.AddComponent<UiImage>();
        var snap = view.AddComponent<ScrollSnap>();
        snap.Horizontal = true;
        var content = UiKit.Rect(test.World, view, "Content", new RectF(0, 0, 1200, 300));
        snap.Content = UiRect.Of(content);
        var pages = new List<Engine.Scenes.SceneObject>();
        for (var i = 0; i < entities.Length; i++)
        {
            var page = UiKit.Rect(test.World, content, entities[i].Name, new RectF(i * 400, 0, 400, 300));
            page.AddComponent<Identification>().entity = entities[i];
            pages.Add(page);
        }

        // A page switched off does not count: the second active page is the rocket's.
        pages[0].Transform.SetSiblingIndex(0);
        // Slipped in between the first two pages with the third entity. If inactive pages were
        // counted, index 1 would yield that entity instead of the rocket.
        var hidden = UiKit.Rect(test.World, content, "Off", new RectF(0, 0, 1, 1));
        hidden.AddComponent<Identification>().entity = entities[2];
        hidden.Transform.SetSiblingIndex(1);
        hidden.SetActive(false);
        var selector = pages[1].AddComponent<ScrollSnapContextSelector>();
        selector.identifyingContext = shown;
        selector.selectingContext = chosen;
        var context = view.AddComponent<ScrollSnapContext>();
        context.contextObject = shown;
        test.Host.Step();
        // No index change has been raised by the test yet, so the widget must publish the page in
        // view by itself at start.
        Assert.Same(entities[0], shown.Context);

        context.OnIndexChanged(1);
        Assert.Same(entities[1], shown.Context);

        // Goes through the snap's event, to which the selector must have subscribed. Two is the
        // rocket page's sibling index once the inactive page is counted, and the rocket must be
        // copied from the shown context to the chosen one.
        snap.onIndexChanged.Invoke(2);
        Assert.Same(entities[1], chosen.Context);
    }

    [Fact]
    public void A_node_selector_settles_on_the_node_its_trigger_met_after_the_delay_unless_the_pointer_is_held()
    {
        using var test = new TestWorld();
        test.StartGame();
        var display = new ContextManager { id = 9162, Name = "Display" };
        var selection = new ContextManager { id = 9163, Name = "Selection" };
        var rocket = EntityTests.MakeEntity(2, "Rocket");
        var node = test.World.CreateObject("Node");
        node.Transform.Position = new Vector2(4, 0);
        node.AddComponent<Identification>().entity = rocket;
        var selector = test.World.CreateObject("Selector").AddComponent<NodeSelector>();
        selector.displayContext = display;
        selector.selectionContext = selection;
        selector.contextDelay = 0.5f;
        // Set directly in place of a trigger contact, so the test needs no physics.
        selector.targetingNode = node.GetComponent<Identification>();

        test.Host.FrameSeconds = 0.1f;
        // 0.3 s is short of the 0.5 s delay, so the context must still be null although the
        // selector is already moving toward the node at x = 4. Five more frames make 0.8 s, past
        // the delay.
        test.Host.Step(3);
        Assert.Null(display.Context);
        Assert.True(selector.Transform.Position.X > 0f);
        test.Host.Step(5);

        Assert.Same(node.GetComponent<Identification>(), selector.CurrentNode);
        Assert.Same(rocket, display.Context);
        // Settling fills the display context alone; this explicit call is what passes the entity
        // on to the selection context.
        selector.SelectCurrent();
        Assert.Same(rocket, selection.Context);
    }

    [Fact]
    public void Lock_colours_follow_the_entity_and_change_when_it_is_unlocked()
    {
        using var test = new TestWorld();
        test.StartGame();
        var rocket = EntityTests.MakeEntity(2, "Rocket", unlockedByDefault: false);
        var card = test.World.CreateObject("Card");
        card.AddComponent<Identification>().entity = rocket;
        // The picture is a child of the card, so the colours have to reach images below the object
        // that carries the component.
        var picture = test.World.CreateObject("Picture", card).AddComponent<UiImage>();
        var colours = card.AddComponent<EntityLockMaterials>();
        colours.lockMaterials = [Color.Black];
        colours.unlockMaterials = [Color.White];
        test.Host.Step();
        Assert.Equal(Color.Black, picture.Color);

        // No frame is stepped afterwards, so the new colour must be applied in response to the
        // unlock itself rather than by polling.
        rocket.Unlock();

        Assert.Equal(Color.White, picture.Color);
    }
}
