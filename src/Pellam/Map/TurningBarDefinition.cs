using System.Numerics;

/// <summary>A plank turning on a motorised hinge between the player and the basket.</summary>
public sealed record TurningBarDefinition
{
    public const float DEFAULT_LENGTH = 1.8f;
    public const float DEFAULT_THICKNESS = 0.16f;

    /// <summary>The hinge at the plank's middle, in metres.</summary>
    public Vector2 Hinge { get; init; }

    /// <summary>The motor's speed, in degrees per second (negative turns clockwise).</summary>
    public float DegreesPerSecond { get; init; }

    /// <summary>A weak motor and a spring: a flap that a gift knocks aside and that swings back to level.</summary>
    public bool Springy { get; init; }

    /// <summary>The plank's length and thickness, in metres.</summary>
    public float Length { get; init; } = DEFAULT_LENGTH;

    public float Thickness { get; init; } = DEFAULT_THICKNESS;
}
