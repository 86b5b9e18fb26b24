using System.Numerics;

/// <summary>A round zone in a part that pulls gifts toward its centre.</summary>
public sealed record SuctionZoneDefinition
{
    public const float DEFAULT_RADIUS = 1.5f;

    /// <summary>The centre, in metres.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Metres from the centre that the pull reaches.</summary>
    public float Radius { get; init; } = DEFAULT_RADIUS;

    /// <summary>The pull's strength (see <see cref="SuctionZone.suction"/>).</summary>
    public float Suction { get; init; } = SuctionZone.DefaultSuction;
}
