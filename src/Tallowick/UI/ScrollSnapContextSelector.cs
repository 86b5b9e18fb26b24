using Engine.Scenes;
using Tallowick.Context;

namespace Tallowick.UI;

/// <summary>
/// On a page of a scroll snap: when its page comes into view, copies what one context identifies into
/// another (the inspected vehicle becomes the chosen one).
/// </summary>
public sealed class ScrollSnapContextSelector : Component
{
    public ContextManager? identifyingContext;
    public ContextManager? selectingContext;

    /// <summary>The scroll snap above this page, found when loaded.</summary>
    public ScrollSnap? scrollSnap;

    protected override void OnCreate()
    {
        scrollSnap ??= SceneObject.GetComponentInParent<ScrollSnap>();
        scrollSnap?.onIndexChanged.AddListener(OnIndexChanged);
    }

    protected override void OnDestroy() => scrollSnap?.onIndexChanged.RemoveListener(OnIndexChanged);

    public void Select() => selectingContext?.Set(identifyingContext?.Context);

    private void OnIndexChanged(int index)
    {
        if (index == Transform.GetSiblingIndex())
        {
            Select();
        }
    }
}
