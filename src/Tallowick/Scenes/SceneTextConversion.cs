namespace Tallowick.Scenes;

/// <summary>The text a <see cref="SceneText"/> shows while a given scene is active.</summary>
public sealed class SceneTextConversion
{
    /// <summary>The name of the scene that we are looking for.</summary>
    public string sceneName = string.Empty;

    /// <summary>The text value to display.</summary>
    public string textValue = string.Empty;
}
