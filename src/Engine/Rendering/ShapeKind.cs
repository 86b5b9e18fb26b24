namespace Engine.Rendering;

/// <summary>Procedural shapes a sprite can be drawn as, filling the sprite's size.</summary>
public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Triangle,
    Capsule,
    Polygon,
    RingOutline,
}
