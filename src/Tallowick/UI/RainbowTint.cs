using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Colours the first graphic of each active child with <see cref="colorTints"/> in turn, starting over
/// after the last colour, when enabled and whenever its children change.
/// </summary>
public sealed class RainbowTint : Component, IAfterFrameUpdate
{
    public Color[] colorTints = [];

    private int appliedSignature = -1;

    /// <summary>Colours the children now.</summary>
    public void Apply()
    {
        appliedSignature = ChildrenSignature();
        if (colorTints.Length == 0)
        {
            return;
        }

        var transform = Transform;
        var next = 0;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var graphic = child.GetComponent<UiGraphic>();
            if (graphic is not null)
            {
                graphic.Color = colorTints[next % colorTints.Length];
            }

            next++;
        }
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (ChildrenSignature() != appliedSignature)
        {
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    /// <summary>A number that changes when a child comes, goes, moves or is switched on or off.</summary>
    private int ChildrenSignature()
    {
        var transform = Transform;
        var hash = transform.ChildCount;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            hash = unchecked(hash * 31 + (child.ActiveSelf ? child.GetHashCode() : ~child.GetHashCode()));
        }

        return hash;
    }
}
