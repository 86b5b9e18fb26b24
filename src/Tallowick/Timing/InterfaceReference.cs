using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Timing;

/// <summary>
/// Resolves a reference to any engine object (a data asset, a component, a scene object) to an interface:
/// the object itself when it implements it, else the first matching component on its scene object.
/// </summary>
internal static class InterfaceReference
{
    /// <summary>The resolved interface, or null with the error logged and <paramref name="reference"/> cleared.</summary>
    public static T? Resolve<T>(ref object? reference) where T : class
    {
        switch (reference)
        {
            case null:
                return null;
            case T direct:
                return direct;
            case Component component when component.SceneObject.GetComponent<T>() is { } onObject:
                return onObject;
            case SceneObject sceneObject when sceneObject.GetComponent<T>() is { } onObject:
                return onObject;
        }

        Log.Error("Cannot convert" + NameOf(reference) + " to " + typeof(T).Name);
        reference = null;
        return null;
    }

    private static string NameOf(object reference) => reference switch
    {
        DataAsset asset => asset.Name,
        Component component => component.Name,
        SceneObject sceneObject => sceneObject.Name,
        _ => reference.ToString() ?? string.Empty,
    };
}
