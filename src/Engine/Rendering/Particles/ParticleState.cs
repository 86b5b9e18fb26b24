using System.Numerics;

namespace Engine.Rendering.Particles;

/// <summary>One live particle as the simulation keeps it, in the system's simulation space.</summary>
internal struct ParticleState
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float AngularVelocity;
    public float StartSize;
    public Color StartColor;
    public float Age;
    public float Lifetime;
}
