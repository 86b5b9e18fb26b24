using System.Numerics;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// Shrinks a panel evenly when it is taller than the rectangle it sits in (a settings card that grew by
/// its rows), so every row stays on screen in either orientation; a panel that fits keeps its size.
/// </summary>
public sealed class FitInParent : Component, IFrameUpdate
{
    /// <summary>Room kept free above and below the panel, in reference pixels.</summary>
    public float margin = 20f;

    public void OnFrame()
    {
        if (Transform.Parent?.SceneObject.GetComponent<UiRect>() is not { } parent)
        {
            return;
        }

        var height = UiRect.Of(SceneObject).LayoutRect.Height;
        var room = parent.LayoutRect.Height - margin * 2f;
        var scale = height > room && height > 0f ? room / height : 1f;
        var wanted = new Vector2(scale, scale);
        if (Transform.LocalScale != wanted)
        {
            Transform.LocalScale = wanted;
        }
    }
}
