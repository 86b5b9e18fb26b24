using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// Pushes bodies inside its trigger along one direction (wind). The angle is in degrees, 0 pushing toward
/// +x and 90 toward +y, measured from the object's rotation unless <see cref="UseGlobalAngle"/> is set.
/// </summary>
public sealed class DirectionalForceArea2D : ForceArea2D
{
    public float ForceAngle { get; set; }

    public bool UseGlobalAngle { get; set; }

    /// <summary>Newtons along the direction.</summary>
    public float Magnitude { get; set; } = 10f;

    /// <summary>Each step each body's push varies by up to this much either way, drawn from the world's seeded random source.</summary>
    public float Variation { get; set; }

    public Vector2 Direction
    {
        get
        {
            var degrees = UseGlobalAngle ? ForceAngle : ForceAngle + Transform.Rotation;
            var (sin, cos) = MathF.SinCos(degrees * AetherMath.DegreesToRadians);
            return new Vector2(cos, sin);
        }
    }

    protected override Vector2 ForceFor(Rigidbody2D body, Vector2 centre)
    {
        var strength = Magnitude;
        if (Variation != 0f)
        {
            strength += Variation * (float)(World.Random.NextDouble() * 2.0 - 1.0);
        }

        return Direction * strength;
    }
}
