/*
 * Holds a colour as four floats converted to and from the engine's Color; two values are equal
 * when all four channels match.
 */
using Engine.Rendering;

namespace Tallowick.Serialization;

/// <summary>The stored form of a colour.</summary>
public record struct Color4
{
    public float r;
    public float g;
    public float b;
    /// <summary>
    /// Stays 0 in a default Color4, as no initializer sets it.
    /// </summary>
    public float a;

    public Color4(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color4(Color color)
        : this(color.R, color.G, color.B, color.A)
    {
    }

    public readonly Color ToColor() => new(r, g, b, a);
}
