using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// Pulls bodies inside its trigger toward a centre (suction), or pushes them away with a negative
/// magnitude, weakening with distance as <see cref="Falloff"/> says.
/// </summary>
public sealed class PointForceArea2D : ForceArea2D
{
    /// <summary>Closer than this (scaled) distance the inverse falloffs stop growing, so the centre is not a singularity.</summary>
    public const float MinimumFalloffDistance = 0.1f;

    /// <summary>Newtons toward the centre at a scaled distance of 1 (everywhere, for a constant falloff).</summary>
    public float Magnitude { get; set; } = 10f;

    public ForceFalloff2D Falloff { get; set; } = ForceFalloff2D.Constant;

    /// <summary>Multiplies distances before the falloff, to stretch or shrink it.</summary>
    public float DistanceScale { get; set; } = 1f;

    /// <summary>The centre in the object's own space.</summary>
    public Vector2 CentreOffset { get; set; }

    public Vector2 Centre => Transform.TransformPoint(CentreOffset);

    protected override Vector2 ForceFor(Rigidbody2D body, Vector2 centre)
    {
        var toCentre = Centre - centre;
        var distance = toCentre.Length();
        if (distance <= float.Epsilon)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Max(distance * DistanceScale, MinimumFalloffDistance);
        var strength = Falloff switch
        {
            ForceFalloff2D.InverseLinear => Magnitude / scaled,
            ForceFalloff2D.InverseSquare => Magnitude / (scaled * scaled),
            _ => Magnitude,
        };
        return toCentre / distance * strength;
    }
}
