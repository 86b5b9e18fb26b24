namespace Tallowick.Scenes;

/// <summary>Names a scene in a component's fields; it stands for the name wherever a scene name is asked for.</summary>
public sealed class SceneField
{
    /// <summary>The editor's reference to the scene file; unused while the game runs.</summary>
    public object? sceneAsset;

    public string sceneName = string.Empty;

    public SceneField()
    {
    }

    public SceneField(string sceneName)
    {
        this.sceneName = sceneName ?? string.Empty;
    }

    public string SceneName => sceneName;

    public static implicit operator string(SceneField field) => field?.sceneName ?? string.Empty;

    public override string ToString() => sceneName;
}
