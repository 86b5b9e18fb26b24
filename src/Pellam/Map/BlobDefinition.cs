using Engine.Rendering;

/// <summary>A soft blob that stands on a part's ground and hops about.</summary>
public sealed record BlobDefinition
{
    /// <summary>Where on the ground it stands, in metres.</summary>
    public float X { get; init; }

    public Color Colour { get; init; } = Palette.BlobMint;
}
