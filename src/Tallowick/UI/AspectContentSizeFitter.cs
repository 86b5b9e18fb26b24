using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Sizes each child's free side from its other side by <see cref="aspect"/>, after every frame, so tiles
/// in a row or column keep their shape whatever size the row or column gives them.
/// </summary>
public sealed class AspectContentSizeFitter : Component, IAfterFrameUpdate
{
    // Differences below this are rounding, not a change worth a new layout.
    private const float Tolerance = 0.01f;

    public float aspect = 1f;

    public AspectFitMode mode = AspectFitMode.HeightControlsWidth;

    /// <summary>Sizes every child now.</summary>
    public void Fit()
    {
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject.GetComponent<UiRect>();
            if (child is not null)
            {
                FitChild(child);
            }
        }
    }

    void IAfterFrameUpdate.OnAfterFrame() => Fit();

    private void FitChild(UiRect child)
    {
        var size = child.LayoutRect.Size;
        var sizeDelta = child.SizeDelta;
        if (mode == AspectFitMode.HeightControlsWidth)
        {
            var wanted = size.Y * aspect;
            if (MathF.Abs(wanted - size.X) > Tolerance)
            {
                child.SizeDelta = new Vector2(sizeDelta.X + wanted - size.X, sizeDelta.Y);
            }
        }
        else
        {
            var wanted = size.X * aspect;
            if (MathF.Abs(wanted - size.Y) > Tolerance)
            {
                child.SizeDelta = new Vector2(sizeDelta.X, sizeDelta.Y + wanted - size.Y);
            }
        }
    }
}
