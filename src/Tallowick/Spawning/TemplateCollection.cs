using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Spawning;

/// <summary>A shared list of template objects that spawners draw from at random.</summary>
public sealed class TemplateCollection : DataAsset
{
    /// <summary>The templates to choose from.</summary>
    public List<SceneObject?> templates = [];

    public int Count => templates.Count;

    /// <summary>One template chosen uniformly from the world's seeded random source, or null when there are none.</summary>
    public SceneObject? Random() => Random(GameWorld.Current?.Random ?? System.Random.Shared);

    /// <summary>One template chosen uniformly with <paramref name="random"/>, or null when there are none.</summary>
    public SceneObject? Random(System.Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return templates.Count == 0 ? null : templates[random.Next(templates.Count)];
    }
}
