using Engine.Logging;
using Engine.Scenes;
using Tallowick.Control.UserInput;

/// <summary>
/// Turns what a scene wired as an input source (an input asset, a component, a scene object) into the
/// <see cref="IInput"/> it stands for: the reference itself, or the first input component on its object.
/// </summary>
public static class InputReference
{
    /// <summary>
    /// The input source, or null when none is wired. A reference that is no input source is logged once
    /// and cleared, so a miswired scene does not flood the log every frame.
    /// </summary>
    public static IInput? Resolve(ref object? reference, Component owner)
    {
        switch (reference)
        {
            case null:
                return null;
            case IInput direct:
                return direct;
            case Component component when component.SceneObject.GetComponent<IInput>() is { } onObject:
                return onObject;
            case SceneObject sceneObject when sceneObject.GetComponent<IInput>() is { } onObject:
                return onObject;
        }

        Log.Error($"{owner} cannot use {reference} as an input source.");
        reference = null;
        return null;
    }
}
