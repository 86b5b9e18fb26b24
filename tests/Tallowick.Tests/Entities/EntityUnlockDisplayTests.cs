/*
 * Checks how EntityUnlockDisplay presents newly unlocked entities of one kind, either at once or
 * later from a stored queue. Panel builds a live panel with one badge, the tests unlock entities
 * under the kind, and the badge's entity tells what is on show. In the queued mode, unlocks are
 * stored as ids until CheckUnlockedEntities is called, and each closing of the panel brings up the
 * next.
 */
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Entities;
using Tallowick.Serialization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Entities;

public sealed class EntityUnlockDisplayTests
{
    [Fact]
    public void Queued_unlocks_are_stored_and_announced_one_after_another_as_each_is_closed()
    {
        using var test = new TestWorld();
        test.StartGame();
        var kind = EntityTests.MakeEntity(1, "Characters");
        var items = new[] { Locked(2, "Amy", kind), Locked(3, "Bob", kind), Locked(4, "Zed", kind) };
        Key.InitializeKeys([kind, .. items]);
        var (panel, label) = Panel(test, kind, showAtOnce: false);

        foreach (var item in items)
        {
            item.Unlock();
        }

        // An entity that is not registered (content removed since) is queued but never shown.
        Locked(9, "Ghost", kind).Unlock();

        // The queue is stored under a key ending in the kind's id, 1, and keeps the order of
        // unlocking. The unregistered 9 is in it too, since ids are resolved only when shown.
        Assert.Equal([2, 3, 4, 9], Serialize.Load<List<int>>("UnlockLater1"));
        Assert.False(panel.SceneObject.ActiveSelf);

        panel.CheckUnlockedEntities();
        // The stored queue is removed as soon as showing begins, not once the last entity is
        // closed.
        Assert.False(PersistentData.HasKey("UnlockLater1"));
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            test.Host.Step(2);
            Assert.True(panel.SceneObject.ActiveSelf);
            shown.Add(label.entity!.Name);
            // Closing the panel is what lets the next entity come up, within the two steps at the
            // top of the loop.
            panel.SceneObject.SetActive(false);
        }

        // Only id 9 is left, and no entity is registered for it; it must be skipped without
        // opening the panel or logging an error.
        test.Host.Step(3);
        Assert.Equal(["Amy", "Bob", "Zed"], shown);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0, test.Count(LogLevel.Error));
    }

    [Fact]
    public void A_panel_that_shows_at_once_shows_the_unlocked_entity_and_queues_nothing()
    {
        using var test = new TestWorld();
        test.StartGame();
        var kind = EntityTests.MakeEntity(1, "Characters");
        var amy = Locked(2, "Amy", kind);
        var (panel, label) = Panel(test, kind, showAtOnce: true);

        amy.Unlock();

        Assert.True(panel.IsShowing);
        Assert.Same(amy, label.entity);
        Assert.False(PersistentData.HasKey("UnlockLater1"));
        // Nothing was queued, so this call only has to return without throwing.
        panel.CheckUnlockedEntities();
    }

    private static Entity Locked(int id, string name, Entity parent) => EntityTests.MakeEntity(id, name, unlockedByDefault: false, parent: parent);

    private static (EntityUnlockDisplay Panel, EntityEnableDisplay Label) Panel(TestWorld test, Entity kind, bool showAtOnce)
    {
        var template = new SceneObject("Unlock Panel");
        var display = template.AddComponent<EntityUnlockDisplay>();
        display.type = kind;
        display.showOnEntityUnlock = showAtOnce;
        var child = new SceneObject("Badge");
        child.Transform.SetParent(template.Transform, keepWorld: false);
        child.AddComponent<EntityEnableDisplay>();
        // Instantiate makes a live copy, so the panel and badge are taken from it and not from the
        // template. The step before lets the copy start up before its displays are read.
        var live = test.World.Instantiate(template);
        test.Host.Step();
        var panel = live.GetComponent<EntityUnlockDisplay>()!;
        return (panel, (EntityEnableDisplay)panel.displays[0]);
    }
}
