using System.Numerics;
using Engine.Scenes;

/// <summary>One level's piece of the map. This first version only carries what the level flow reads.</summary>
public sealed class MapPart : Component
{
    /// <summary>The part's basket has been scored.</summary>
    public bool Pass => false;

    /// <summary>Where the player stands to throw on this part.</summary>
    public Vector2 PlayPosition => Transform.Position;
}
