namespace Engine.Physics2D;

/// <summary>How a point force weakens with the distance from its centre.</summary>
public enum ForceFalloff2D
{
    /// <summary>The same strength everywhere in the area.</summary>
    Constant,

    /// <summary>Strength divided by the (scaled) distance.</summary>
    InverseLinear,

    /// <summary>Strength divided by the square of the (scaled) distance.</summary>
    InverseSquare,
}
