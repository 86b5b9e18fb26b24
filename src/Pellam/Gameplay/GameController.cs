using Engine.Core;

/// <summary>
/// The level flow controller of a run. This first version only carries what the baskets and the map
/// read (the running controller and the level score); the level flow itself fills it in.
/// </summary>
public sealed class GameController : DataAsset
{
    /// <summary>The controller of the running game, or null before any game started.</summary>
    public static GameController? Current { get; set; }

    /// <summary>The points of the current level including the swish bonus.</summary>
    public int LevelScore => 0;
}
