using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera centred on its object: <see cref="OrthographicSize"/> is half the visible height
/// in world units; the width follows the screen's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Higher draws later; the highest enabled camera is the main one.</summary>
    public int Depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    public float Aspect => World.Rendering.ScreenHeight == 0 ? 1 : (float)World.Rendering.ScreenWidth / World.Rendering.ScreenHeight;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => World.Rendering.ScreenHeight == 0 ? 0 : OrthographicSize * 2f / World.Rendering.ScreenHeight;

    /// <summary>From world units to screen pixels (y down from the top-left).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var rendering = World.Rendering;
        var pixelsPerUnit = rendering.ScreenHeight / (OrthographicSize * 2f);
        var relative = world - Transform.Position;
        return new Vector2(rendering.ScreenWidth * 0.5f + relative.X * pixelsPerUnit, rendering.ScreenHeight * 0.5f - relative.Y * pixelsPerUnit);
    }

    /// <summary>From screen pixels (y down) to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => Transform.Position + ScreenToView(screen);

    /// <summary>Where a screen point (pixels, y down) lies in the world relative to the camera's position: the same wherever the camera is.</summary>
    public Vector2 ScreenToView(Vector2 screen)
    {
        var rendering = World.Rendering;
        var unitsPerPixel = OrthographicSize * 2f / rendering.ScreenHeight;
        return new Vector2((screen.X - rendering.ScreenWidth * 0.5f) * unitsPerPixel, (rendering.ScreenHeight * 0.5f - screen.Y) * unitsPerPixel);
    }

    protected internal override void OnEnable() => World.Rendering.RegisterCamera(this);

    protected internal override void OnDisable() => World.Rendering.UnregisterCamera(this);
}
