using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>Keeps the sky (a child of the camera) as wide as the view, however wide the window is made.</summary>
public sealed class SkyFit : Component, IFrameUpdate
{
    /// <summary>Extra width on each side, as a share of the view, so a camera glide never shows an edge.</summary>
    public const float SKY_MARGIN = 0.1f;

    public SpriteRenderer? sky;
    public Camera? view;

    public void OnFrame()
    {
        if (sky is null || view is null)
        {
            return;
        }

        var width = view.HalfWidth * 2f * (1f + SKY_MARGIN * 2f);
        if (sky.Size.X < width)
        {
            sky.Size = new Vector2(width, sky.Size.Y);
        }
    }
}
