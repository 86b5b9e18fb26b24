namespace Tallowick.Spawning;

/// <summary>What a spawner draws its template from.</summary>
public enum SpawnableType
{
    /// <summary>One template object.</summary>
    GAME_OBJECT = 0,

    /// <summary>A template chosen at random from a collection on every spawn.</summary>
    COLLECTION = 1,
}
