using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Scenes;

/// <summary>
/// Passes the scene change announcements to callback lists of the scene, and announces its own scene when
/// created: as restarted when the last change was a restart, else as started.
/// </summary>
public sealed class SceneEvents : Component
{
    /// <summary>Events to load whem a load starts.</summary>
    public CallbackList onSceneLoad = new();

    /// <summary>Events to load whem a scene starts.</summary>
    public CallbackList onSceneStart = new();

    /// <summary>Events to load when a scene restarts.</summary>
    public CallbackList onSceneRestart = new();

    private Action? invokeLoad;
    private Action? invokeStart;
    private Action? invokeRestart;

    protected override void OnCreate()
    {
        // Bound once, so the same handlers are removed again.
        invokeLoad ??= () => onSceneLoad.Invoke();
        invokeStart ??= () => onSceneStart.Invoke();
        invokeRestart ??= () => onSceneRestart.Invoke();
        SceneControls.onSceneLoad += invokeLoad;
        SceneControls.onSceneStart += invokeStart;
        SceneControls.onSceneRestart += invokeRestart;
        if (SceneControls.LastSceneRestarted)
        {
            onSceneRestart.Invoke();
        }
        else
        {
            onSceneStart.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        SceneControls.onSceneLoad -= invokeLoad;
        SceneControls.onSceneStart -= invokeStart;
        SceneControls.onSceneRestart -= invokeRestart;
    }
}
