using Engine.Scenes;
using Tallowick.Context;
using Tallowick.Entities;

namespace Tallowick.UI;

/// <summary>
/// Puts the entity of the page a scroll snap has come to rest on into a context: page i is the i-th
/// active child of the scroll content, and its <see cref="Identification"/> names the entity.
/// </summary>
public sealed class ScrollSnapContext : Component
{
    /// <summary>The context that receives the page's entity.</summary>
    public IContextManager? contextObject;

    /// <summary>The scroll snap on the same object, found when loaded.</summary>
    public ScrollSnap? scrollSnap;

    /// <summary>The entity last put into the context.</summary>
    public Entity? context;

    protected override void OnCreate()
    {
        scrollSnap ??= GetComponent<ScrollSnap>();
        scrollSnap?.onIndexChanged.AddListener(OnIndexChanged);
    }

    // Page 0 is announced only when the view moves there, so the first page's entity is set here too.
    protected override void OnStart()
    {
        if (scrollSnap is null)
        {
            return;
        }

        scrollSnap.Select(0);
        OnIndexChanged(0);
    }

    protected override void OnDestroy() => scrollSnap?.onIndexChanged.RemoveListener(OnIndexChanged);

    /// <summary>The page <paramref name="index"/> came into view.</summary>
    public void OnIndexChanged(int index)
    {
        if (scrollSnap?.Content?.Transform is not { } content)
        {
            return;
        }

        var active = 0;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var page = content.GetChild(i).SceneObject;
            if (!page.ActiveSelf)
            {
                continue;
            }

            if (active++ == index)
            {
                context = page.GetComponent<Identification>()?.entity;
                contextObject?.Set(context);
                return;
            }
        }
    }
}
