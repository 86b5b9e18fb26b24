using System.Numerics;

/// <summary>A box of wind in a part that pushes gifts left or right (chosen each time the part is played).</summary>
public sealed record WindZoneDefinition
{
    public const float DEFAULT_STRENGTH = 6f;

    /// <summary>The box's centre and size, in metres.</summary>
    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    /// <summary>Newtons of push on a gift inside.</summary>
    public float Strength { get; init; } = DEFAULT_STRENGTH;
}
