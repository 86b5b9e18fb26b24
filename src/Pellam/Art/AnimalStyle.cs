/// <summary>The animals that can draw the sleigh.</summary>
public enum AnimalStyle
{
    Reindeer,
    Husky,
    PolarBear,
}
