namespace Tallowick.Spawning;

/// <summary>The area a <see cref="ShapeSpawner"/> places objects in, sized by the spawner's local scale.</summary>
public enum SpawnShape
{
    /// <summary>A box reaching the local scale's x and y either side of the spawn point.</summary>
    CUBE = 0,

    /// <summary>A disc of radius the local scale's x about the spawn point.</summary>
    SPHERE = 1,
}
