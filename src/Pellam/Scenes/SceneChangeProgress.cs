using Engine.Scenes;
using Tallowick;
using Tallowick.Scenes;

/// <summary>
/// Reports a scene change to the loading screen's bar as one piece of loading work: the pause before the
/// change fills the first half, the scene's loading the second. It counts from the moment a change is asked
/// for until the new scene is in.
/// </summary>
public sealed class SceneChangeProgress : Component, ITask, IFrameUpdate
{
    /// <summary>Steps the work is counted in; half for the pause, half for the load.</summary>
    public const int Steps = 100;

    public SceneControls? controls;
    private Action? changeStarted;
    private double startedAt;
    private bool registered;

    public string TaskKey => TaskObserver.LOADING_GENERIC;

    public string TaskMessage => string.Empty;

    public int TotalTasks => Steps;

    public int CompletedTasks { get; private set; }

    protected override void OnCreate()
    {
        changeStarted ??= OnChangeStarted;
        SceneControls.onSceneLoad += changeStarted;
    }

    protected override void OnDestroy()
    {
        SceneControls.onSceneLoad -= changeStarted;
        Withdraw();
    }

    public void OnFrame()
    {
        if (!registered)
        {
            return;
        }

        const int half = Steps / 2;
        if (SceneControls.ChangePending)
        {
            var delay = controls?.sceneLoadDelay ?? SceneControls.DefaultSceneLoadDelay;
            var waited = delay <= 0f ? 1.0 : (World.Time.RealtimeSinceStartup - startedAt) / delay;
            CompletedTasks = (int)(Math.Clamp(waited, 0.0, 1.0) * half);
        }
        else if (World.Scenes.HasPendingLoads)
        {
            CompletedTasks = half + (int)(World.Scenes.PendingLoadProgress * half);
        }
        else
        {
            Withdraw();
        }
    }

    private void OnChangeStarted()
    {
        startedAt = World.Time.RealtimeSinceStartup;
        CompletedTasks = 0;
        if (!registered)
        {
            registered = true;
            TaskObserver.RegisterTask(this);
        }
    }

    private void Withdraw()
    {
        if (registered)
        {
            registered = false;
            CompletedTasks = Steps;
            TaskObserver.DeregisterTask(this);
        }
    }
}
