using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Lifts its mask object to the top of the interface (the first child of the hierarchy's root) and,
/// after every frame, keeps it over this object's position and size, so the mask cuts out this element
/// whatever lies between them. The mask goes when this component does.
/// </summary>
public sealed class MaskCutout : Component, IAfterFrameUpdate
{
    /// <summary>The mask object moved and sized.</summary>
    public SceneObject? mask;

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (mask is not { IsDestroyed: false })
        {
            return;
        }

        UiPlacement.CoverScreenArea(UiRect.Of(mask), UiRect.Of(SceneObject).ScreenRect);
    }

    protected override void OnCreate()
    {
        if (mask is not { IsDestroyed: false })
        {
            return;
        }

        var root = UiPlacement.RootOf(SceneObject);
        if (root != mask.Transform)
        {
            mask.Transform.SetParent(root, keepWorld: false);
            mask.Transform.SetSiblingIndex(0);
        }

        UiPlacement.CoverScreenArea(UiRect.Of(mask), UiRect.Of(SceneObject).ScreenRect);
    }

    protected override void OnDestroy()
    {
        if (mask is { IsDestroyed: false } owned && SceneObject.World is { } world)
        {
            world.Destroy(owned);
        }
    }
}
