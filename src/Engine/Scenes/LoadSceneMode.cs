namespace Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (objects kept across loads stay) and load this one.</summary>
    Single = 0,

    /// <summary>Load this scene beside the loaded ones.</summary>
    Additive = 1,
}
