namespace Engine.Rendering.Particles;

/// <summary>Where new particles appear and which way they head, relative to the system's object.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in any direction.</summary>
    Point,

    /// <summary>Inside a circle of the shape radius (or on its edge), heading outward.</summary>
    Circle,

    /// <summary>Along a base line of twice the shape radius, heading up within the cone angle.</summary>
    Cone,

    /// <summary>Inside a box of the box size, heading up.</summary>
    Box,
}
