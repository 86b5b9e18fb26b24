using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a sprite renderer draws: a procedural shape or a region of a texture. Shared between renderers;
/// colour and size live on the renderer.
/// </summary>
public sealed class Sprite
{
    public static readonly Sprite Square = new(ShapeKind.Rectangle);
    public static readonly Sprite Circle = new(ShapeKind.Circle);
    public static readonly Sprite RoundedSquare = new(ShapeKind.RoundedRectangle) { CornerRadius = 0.25f };
    public static readonly Sprite Triangle = new(ShapeKind.Triangle);
    public static readonly Sprite Capsule = new(ShapeKind.Capsule);

    public Sprite(ShapeKind shape)
    {
        Shape = shape;
    }

    public Sprite(Texture texture)
    {
        Shape = ShapeKind.Rectangle;
        Texture = texture;
    }

    public ShapeKind Shape { get; }

    public Texture? Texture { get; }

    /// <summary>For rounded rectangles: the corner radius as a fraction of the shorter side (0..0.5).</summary>
    public float CornerRadius { get; init; }

    /// <summary>For polygons: the corners in the unit square centred on the origin (-0.5..0.5), counter-clockwise.</summary>
    public Vector2[]? Points { get; init; }

    /// <summary>For outlines: the line thickness as a fraction of the size.</summary>
    public float Thickness { get; init; } = 0.1f;

    public static Sprite Polygon(params Vector2[] points) => new(ShapeKind.Polygon) { Points = points };
}
