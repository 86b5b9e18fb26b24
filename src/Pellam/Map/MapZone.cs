/// <summary>A stretch of the map: part templates of one difficulty, in order or shuffled for each run.</summary>
[Serializable]
public sealed class MapZone
{
    public const string DefaultName = "Map Zone";

    public string name = DefaultName;

    /// <summary>Whether the zone's parts are used at all.</summary>
    public bool include = true;

    /// <summary>Shuffle the parts for each run instead of keeping their order.</summary>
    public bool shuffle = true;

    /// <summary>The part templates of the zone.</summary>
    public MapPart[] map = [];
}
