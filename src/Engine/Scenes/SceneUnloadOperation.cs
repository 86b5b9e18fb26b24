namespace Engine.Scenes;

/// <summary>An asynchronous scene unload: the scene's objects are destroyed on a frame after the one that asked.</summary>
public sealed class SceneUnloadOperation
{
    internal SceneUnloadOperation(Scene scene, long requestedFrame)
    {
        Scene = scene;
        RequestedFrame = requestedFrame;
    }

    public Scene Scene { get; }

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Raised on the main thread when the scene has been unloaded.</summary>
    public event Action<SceneUnloadOperation>? Completed;

    internal long RequestedFrame { get; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
