using Tallowick;

/// <summary>Lays the endless map. This first version only carries the part being played.</summary>
public sealed class MapGenerator : Singleton<MapGenerator>
{
    /// <summary>The part of the current level.</summary>
    public MapPart? currentPart;
}
