/*
 * Checks that EntityUnlockCounter writes "unlocked/all" for the page a ScrollSnap has moved to.
 * The test builds pages under the snap's content with Child, fills one list with entity buttons
 * and then calls IndexChanged by hand.
 */
using Engine.Scenes;
using Engine.UI;
using Tallowick.Entities;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.Entities;

public sealed class EntityUnlockCounterTests
{
    [Fact]
    public void The_counter_shows_unlocked_of_all_buttons_on_the_page_and_nothing_on_a_page_without_a_scroll_view()
    {
        using var test = new TestWorld();
        var snapObject = test.World.CreateObject("Pages");
        var snap = snapObject.AddComponent<ScrollSnap>();
        var pages = Child(snapObject, "Content");
        snap.Content = UiRect.Of(pages);
        // This page is inactive and must not take up an index: page 0 below is the Characters
        // page.
        Child(pages, "Hidden Page").SetActive(false);
        var listPage = Child(pages, "Characters");
        var list = Child(listPage, "List");
        var listContent = Child(list, "Items");
        list.AddComponent<ScrollRect>().Content = UiRect.Of(listContent);
        // Items 0 to 2 are unlocked by default, which gives 3 of 12.
        for (var i = 0; i < 12; i++)
        {
            var item = Child(listContent, "Item " + i);
            item.AddComponent<EntityButton>().ShowEntityInfo(EntityTests.MakeEntity(i + 1, "Item " + i, unlockedByDefault: i < 3));
        }

        // It has no EntityButton, so the total must stay at 12.
        Child(listContent, "Not a button");
        Child(pages, "About");

        var counter = test.World.CreateObject("Counter");
        var label = counter.AddComponent<UiText>();
        var unlockCounter = counter.AddComponent<EntityUnlockCounter>();
        unlockCounter.scrollSnap = snap;

        unlockCounter.IndexChanged(0);
        Assert.Equal("3/12", label.Text);
        // The About page has no scroll view, so the earlier "3/12" must be cleared.
        unlockCounter.IndexChanged(1);
        Assert.Equal(string.Empty, label.Text);
    }

    /// <summary>
    /// Instantiate returns the live object, so callers must build on the result and not on the
    /// template made here.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        UiRect.Of(child);
        return parent.World!.Instantiate(child, parent);
    }
}
