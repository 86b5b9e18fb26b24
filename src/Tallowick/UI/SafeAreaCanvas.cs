using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Keeps a panel inside the screen's safe area (clear of notches and rounded corners) by anchoring its
/// rectangle to that area of its canvas. It applies once when it first starts; call
/// <see cref="ApplySafeArea"/> again after the screen changed. The panel is meant to sit directly under
/// the canvas, whose rectangle is the whole screen.
/// </summary>
public sealed class SafeAreaCanvas : Component
{
    /// <summary>The parent canvas.</summary>
    public Canvas? canvas;

    public UiRect? canvasRectTransform;

    /// <summary>This object's own rectangle.</summary>
    public UiRect? safeAreaTransform;

    public void ApplySafeArea()
    {
        safeAreaTransform ??= UiRect.Of(SceneObject);
        canvas?.Refresh();
        var pixels = canvas?.PixelSize ?? new Vector2(World.Rendering.ScreenWidth, World.Rendering.ScreenHeight);
        if (pixels.X <= 0 || pixels.Y <= 0)
        {
            return;
        }

        // The safe area is in window pixels with y down; anchors run with y up.
        var area = World.Device.SafeArea;
        var bottom = pixels.Y - (area.Y + area.W);
        safeAreaTransform.AnchorMin = new Vector2(area.X / pixels.X, bottom / pixels.Y);
        safeAreaTransform.AnchorMax = new Vector2((area.X + area.Z) / pixels.X, (bottom + area.W) / pixels.Y);
        safeAreaTransform.SizeDelta = Vector2.Zero;
        safeAreaTransform.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnStart()
    {
        canvas ??= SceneObject.GetComponentInParent<Canvas>();
        canvasRectTransform = canvas?.Rect;
        safeAreaTransform = UiRect.Of(SceneObject);
        ApplySafeArea();
    }
}
