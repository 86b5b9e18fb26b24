using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a sprite (shape or texture) centred on its object, <see cref="Size"/> world units across before scaling.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite Sprite { get; set; } = Sprite.Square;

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Where the object's position sits inside the sprite, (0.5, 0.5) being the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>An optional outline drawn around the shape, in world units (0 for none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}
