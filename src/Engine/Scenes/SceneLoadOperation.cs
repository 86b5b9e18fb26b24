namespace Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames; the scene is built and
/// activated once <see cref="AllowSceneActivation"/> is true, after which progress is 1 and it is done.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode, int framesToLoad)
    {
        Definition = definition;
        Mode = mode;
        FramesToLoad = Math.Max(1, framesToLoad);
    }

    public SceneDefinition Definition { get; }

    public LoadSceneMode Mode { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The loaded scene, once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised on the main thread when the load completes.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesToLoad { get; }

    internal int FramesElapsed { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
