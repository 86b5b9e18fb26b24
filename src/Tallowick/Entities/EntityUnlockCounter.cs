/*
 * Recounts the page each time the scroll snap reports a new index, and once more whenever the
 * component is enabled. IndexChanged finds the page by its index among active children, then walks
 * the content of the scroll rect inside it. Subscribe keeps the listener on the snap currently
 * assigned and must run again after scrollSnap is replaced, which enabling does.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Tallowick.UI;

namespace Tallowick.Entities;

/// <summary>Shows how many of the entity buttons on the current page of a scroll snap are unlocked, as "3/12".</summary>
public class EntityUnlockCounter : Component
{
    /// <summary>Scroll snap object to respond to.</summary>
    public ScrollSnap? scrollSnap;

    public UiText? text;

    private readonly List<EntityButton> buttons = [];
    /// <summary>
    /// The snap that holds our listener; it can differ from scrollSnap until Subscribe runs again.
    /// </summary>
    private ScrollSnap? subscribed;

    protected override void OnCreate()
    {
        text ??= GetComponent<UiText>();
        Subscribe();
    }

    protected override void OnEnable()
    {
        // The snap may have been set after this component was created.
        Subscribe();
        if (scrollSnap is not null)
        {
            IndexChanged(scrollSnap.CurrentIndex);
        }
    }

    protected override void OnDestroy() => subscribed?.onIndexChanged.RemoveListener(IndexChanged);

    public void IndexChanged(int index)
    {
        var count = 0;
        var unlocked = 0;
        if (Page(index)?.GetComponentInChildren<ScrollRect>(includeInactive: true) is { Content: { } content })
        {
            var items = content.SceneObject.Transform;
            for (var i = 0; i < items.ChildCount; i++)
            {
                // The list is shared by all items, so it is emptied first to keep buttons[0] from
                // being a previous item's button.
                buttons.Clear();
                items.GetChild(i).SceneObject.GetComponents(buttons);
                if (buttons.Count == 0)
                {
                    continue;
                }

                count++;
                // A button without an entity still counts towards the total, but never as
                // unlocked.
                if (buttons[0].entity is { } entity && entity.IsUnlocked())
                {
                    unlocked++;
                }
            }
        }

        if (text is not null)
        {
            // A missing page or one without buttons shows blank text instead of "0/0".
            text.Text = count > 0 ? unlocked.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    private void Subscribe()
    {
        // Creating and enabling both come here; this check stops the same snap from getting the
        // listener twice.
        if (ReferenceEquals(subscribed, scrollSnap))
        {
            return;
        }

        subscribed?.onIndexChanged.RemoveListener(IndexChanged);
        subscribed = scrollSnap;
        subscribed?.onIndexChanged.AddListener(IndexChanged);
    }

    /// <summary>The <paramref name="index"/>-th active child of the snap's content.</summary>
    private SceneObject? Page(int index)
    {
        if (scrollSnap?.Content is not { } content)
        {
            return null;
        }

        var pages = content.SceneObject.Transform;
        var seen = 0;
        for (var i = 0; i < pages.ChildCount; i++)
        {
            var page = pages.GetChild(i).SceneObject;
            if (!page.ActiveSelf)
            {
                continue;
            }

            // Inactive pages take no index: with children active, inactive, active, index 1
            // returns the third child.
            if (seen == index)
            {
                return page;
            }

            seen++;
        }

        return null;
    }
}
