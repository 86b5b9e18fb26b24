using System.Numerics;

namespace Tallowick.Serialization;

/// <summary>The stored form of a 2-component float vector.</summary>
public record struct Float2
{
    public float x;
    public float y;

    public Float2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public Float2(Vector2 vector)
        : this(vector.X, vector.Y)
    {
    }

    public readonly Vector2 ToVector2() => new(x, y);
}
