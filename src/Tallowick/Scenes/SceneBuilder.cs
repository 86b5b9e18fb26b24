using Engine.Scenes;

namespace Tallowick.Scenes;

/// <summary>
/// One in each scene: registers its scene while it exists, loads the scene's companion scenes beside it and
/// unloads the scenes that are not its companions, each at the chosen point of its lifecycle.
/// </summary>
public sealed class SceneBuilder : Component
{
    /// <summary>The name of the scene this builder is from.</summary>
    public string sceneName = string.Empty;

    /// <summary>The point at which the other scenes are unloaded.</summary>
    public InitializeMethod unloadMethod = InitializeMethod.None;

    /// <summary>The point at which the companion scenes are loaded.</summary>
    public InitializeMethod loadMethod = InitializeMethod.WhenLoaded;

    /// <summary>Whether every item of this scene survives scene loads.</summary>
    public bool keepAcrossScenes;

    /// <summary>All the scenes that we want to load in with this one.</summary>
    public List<SceneField> additiveScenes = [];

    public string SceneName => sceneName;

    public IReadOnlyList<SceneField> AdditiveScenes => additiveScenes;

    /// <summary>Unloads this builder's scene on a later frame.</summary>
    public void Unload() => World.Scenes.UnloadSceneAsync(sceneName);

    public void Load() => SceneControls.Load(this);

    /// <summary>Adds <paramref name="scene"/> to the companions and loads it beside this one.</summary>
    public void AddNewScene(SceneField scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        additiveScenes.Add(scene);
        SceneControls.Load(this);
    }

    /// <summary>Whether <paramref name="scene"/> is one of the companions.</summary>
    internal bool ListsScene(string scene)
    {
        for (var i = 0; i < additiveScenes.Count; i++)
        {
            if (additiveScenes[i]?.SceneName == scene)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnCreate()
    {
        SceneControls.RegisterScene(this);
        if (keepAcrossScenes)
        {
            KeepSceneAcrossLoads();
        }

        RunAt(InitializeMethod.WhenLoaded);
    }

    protected override void OnStart() => RunAt(InitializeMethod.WhenStarted);

    protected override void OnEnable() => RunAt(InitializeMethod.WhenEnabled);

    protected override void OnDestroy() => SceneControls.DeregisterScene(this);

    private void RunAt(InitializeMethod point)
    {
        if (unloadMethod == point)
        {
            SceneControls.Unload(this);
        }

        if (loadMethod == point)
        {
            SceneControls.Load(this);
        }
    }

    private void KeepSceneAcrossLoads()
    {
        var scene = World.Scenes.GetSceneByName(sceneName);
        if (scene is null)
        {
            Engine.Logging.Log.Warning("Scene '" + sceneName + "' is not loaded, so " + Name + " cannot keep its objects across scene loads.");
            return;
        }

        // Each move takes the root out of the scene's list, so walk from the end.
        for (var i = scene.RootCount - 1; i >= 0; i--)
        {
            World.KeepAcrossLoads(scene.GetRoot(i));
        }
    }
}
