using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// Where a collider's own space sits in its body's space: the position and rotation of the collider's object
/// relative to the body's object, and the object's world scale, which sizes the shapes.
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly float sin;
    private readonly float cos;

    public ShapeFrame(Vector2 position, float radians, Vector2 scale)
    {
        Position = position;
        Scale = scale;
        (sin, cos) = MathF.SinCos(radians);
    }

    public Vector2 Position { get; }

    public Vector2 Scale { get; }

    /// <summary>An odd number of negative scale axes mirrors the shape, which flips polygon winding.</summary>
    public bool Mirrors => Scale.X * Scale.Y < 0;

    /// <summary>Circles stay round: they scale by the larger axis.</summary>
    public float ScaleLength(float length) => length * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    /// <summary>A point of the collider's own space in the body's space.</summary>
    public Vector2 Point(Vector2 local)
    {
        var scaled = local * Scale;
        return Position + new Vector2(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos);
    }
}
