namespace Tallowick.Scenes;

/// <summary>Which scene a delayed scene change loads.</summary>
internal enum SceneChangeKind
{
    ByName,
    Next,
    Previous,
    Restart,
}
