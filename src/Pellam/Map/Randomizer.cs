using Engine.Scenes;

/// <summary>One object that an <see cref="ObjectRandomizer"/> switches on or off by chance.</summary>
[Serializable]
public sealed class Randomizer
{
    public const int DefaultEnableChance = 50;

    /// <summary>The object to target.</summary>
    public SceneObject? obj;

    /// <summary>Chance to enable the object, in percent.</summary>
    public int enableChance = DefaultEnableChance;
}
