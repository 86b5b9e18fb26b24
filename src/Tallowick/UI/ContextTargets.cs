using Engine.Core;
using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>What the pointer widgets aim at: the transform of a context's selection, and the player.</summary>
internal static class ContextTargets
{
    public const string PlayerTag = "Player";

    /// <summary>The transform of a selection that is a transform, a component or a scene object; else null.</summary>
    public static Transform? TransformOf(object? selection) => selection switch
    {
        Transform transform => transform,
        Component { IsDestroyed: false } component => component.Transform,
        SceneObject { IsDestroyed: false } sceneObject => sceneObject.Transform,
        _ => null,
    };

    /// <summary>The live "Player"-tagged object's transform, keeping <paramref name="cached"/> while it lives.</summary>
    public static Transform? Player(GameWorld world, Transform? cached)
    {
        if (cached is not null && !cached.SceneObject.IsDestroyed && cached.SceneObject.ActiveInHierarchy)
        {
            return cached;
        }

        return world.FindWithTag(PlayerTag)?.Transform;
    }

    public static bool IsLive(Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
