/// <summary>A zone of the map as its content gives it: its part definitions in order, shuffled for each run unless told not to.</summary>
public sealed record MapZoneDefinition
{
    public string Name { get; init; } = "Zone";

    /// <summary>A zone left out is not played (its parts are still checked).</summary>
    public bool Include { get; init; } = true;

    public bool Shuffle { get; init; } = true;

    public MapPartDefinition[] Parts { get; init; } = [];
}
