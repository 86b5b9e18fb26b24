using System.Numerics;

namespace Engine.Rendering.Particles;

/// <summary>A particle as it is drawn: world position, size in world units, rotation in degrees and colour (tint included).</summary>
public readonly record struct Particle(Vector2 Position, float Size, float Rotation, Color Color, float Age, float Lifetime)
{
    /// <summary>How far through its life, 0..1.</summary>
    public float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
