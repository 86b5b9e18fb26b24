using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Tallowick.Assets;
using Tallowick.Timing;

namespace Tallowick.Scenes;

/// <summary>
/// Tracks the scene builders of the loaded scenes, loads their companion scenes, and changes scenes after a
/// short delay during which it counts as a loading task, so every loading display is shown. Buttons and
/// callback lists bind to the operations of the asset; the registry and the events are shared by all.
/// </summary>
public sealed class SceneControls : DataAsset, IContentAsset, ITask
{
    public const float DefaultSceneLoadDelay = 0.5f;

    private static readonly List<SceneBuilder> loadedScenes = [];
    private static RoutineHandle loadRoutine;
    private static SceneControls? loadRoutineTask;

    /// <summary>If we should debug this object.</summary>
    public bool debug;

    /// <summary>The delay before loading in the next scene.</summary>
    public float sceneLoadDelay = DefaultSceneLoadDelay;

    /// <summary>Raised when a delayed scene change begins.</summary>
    public static event Action? onSceneLoad;

    /// <summary>Raised right after a scene load was asked for.</summary>
    public static event Action? onSceneStart;

    /// <summary>Raised right after the active scene's reload was asked for.</summary>
    public static event Action? onSceneRestart;

    /// <summary>Raised whenever a builder joins or leaves the registry.</summary>
    public static event Action? onSceneRegistered;

    /// <summary>The builders of the scenes present, in the order they registered.</summary>
    public static IReadOnlyList<SceneBuilder> LoadedScenes => loadedScenes;

    /// <summary>The last scene change was a restart.</summary>
    public static bool LastSceneRestarted { get; private set; }

    /// <summary>The names of the registered builders' scenes, in registry order.</summary>
    public static List<string> LoadedSceneNames
    {
        get
        {
            var names = new List<string>(loadedScenes.Count);
            for (var i = 0; i < loadedScenes.Count; i++)
            {
                names.Add(loadedScenes[i].SceneName);
            }

            return names;
        }
    }

    /// <summary>A delayed scene change is waiting.</summary>
    public static bool ChangePending => loadRoutine.IsRunning;

    public string TaskKey => TaskObserver.LOADING_GENERIC;

    public string TaskMessage => string.Empty;

    public int TotalTasks => 1;

    public int CompletedTasks => 0;

    public void ReadContent(AssetReader reader)
    {
        debug = reader.GetBool("debug", debug);
        sceneLoadDelay = reader.GetFloat("sceneLoadDelay", sceneLoadDelay);
    }

    public static void RegisterScene(SceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        loadedScenes.Add(builder);
        onSceneRegistered?.Invoke();
    }

    public static void DeregisterScene(SceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        loadedScenes.Remove(builder);
        onSceneRegistered?.Invoke();
    }

    /// <summary>Whether a registered builder belongs to the scene <paramref name="scene"/>.</summary>
    public static bool IsLoaded(string scene)
    {
        for (var i = 0; i < loadedScenes.Count; i++)
        {
            if (loadedScenes[i].SceneName == scene)
            {
                return true;
            }
        }

        return false;
    }

    public static void LogScenes()
    {
        var text = new StringBuilder("Loaded Scenes:\n");
        for (var i = 0; i < loadedScenes.Count; i++)
        {
            text.Append(loadedScenes[i].SceneName).Append('\n');
        }

        Log.Info(text.ToString());
    }

    /// <summary>Loads beside the builder's scene each of its companion scenes that is neither present nor already on its way.</summary>
    public static void Load(SceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var scenes = WorldScenes();
        if (scenes is null)
        {
            return;
        }

        var additive = builder.AdditiveScenes;
        for (var i = 0; i < additive.Count; i++)
        {
            var name = additive[i]?.SceneName;
            if (string.IsNullOrEmpty(name) || IsLoaded(name) || scenes.IsLoadPending(name))
            {
                continue;
            }

            RequestLoad(scenes, name, LoadSceneMode.Additive);
        }
    }

    /// <summary>Unloads every other registered builder's scene that is not one of this builder's companions.</summary>
    public static void Unload(SceneBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var scenes = WorldScenes();
        var i = 0;
        while (i < loadedScenes.Count)
        {
            var other = loadedScenes[i];
            if (other == builder || builder.ListsScene(other.SceneName))
            {
                i++;
                continue;
            }

            scenes?.UnloadSceneAsync(other.SceneName);

            // The removal shifts the next builder into this slot, so the index stays.
            loadedScenes.RemoveAt(i);
        }
    }

    /// <summary>After the delay, loads <paramref name="scene"/> in place of all scenes.</summary>
    public void LoadScene(string scene) => BeginChange(SceneChangeKind.ByName, scene, LoadSceneMode.Single);

    /// <summary>After the delay, loads <paramref name="scene"/> beside the present ones.</summary>
    public void LoadSceneAdditive(string scene) => BeginChange(SceneChangeKind.ByName, scene, LoadSceneMode.Additive);

    public void LoadNextScene() => BeginChange(SceneChangeKind.Next, null, LoadSceneMode.Single);

    public void LoadNextSceneAdditive() => BeginChange(SceneChangeKind.Next, null, LoadSceneMode.Additive);

    public void LoadPreviousScene() => BeginChange(SceneChangeKind.Previous, null, LoadSceneMode.Single);

    public void RestartScene() => BeginChange(SceneChangeKind.Restart, null, LoadSceneMode.Single);

    /// <summary>Unloads the scene <paramref name="name"/> on a later frame.</summary>
    public void RemoveScene(string name)
    {
        var scenes = WorldScenes();
        if (scenes is not null && scenes.UnloadSceneAsync(name) is null)
        {
            Log.Warning("Scene '" + name + "' cannot be removed: it is not loaded.");
        }
    }

    public void SceneStart()
    {
        LastSceneRestarted = false;
        onSceneStart?.Invoke();
    }

    /// <summary>Reloads the active scene by its build index in place of all scenes, and announces the restart.</summary>
    public void SceneRestart()
    {
        var scenes = WorldScenes();
        var active = scenes?.ActiveScene;
        if (scenes is null || active is null || active.BuildIndex < 0)
        {
            Log.Error("The active scene '" + active?.Name + "' cannot be restarted: it has no build index.");
            return;
        }

        if (!RequestLoad(scenes, active.BuildIndex, LoadSceneMode.Single))
        {
            return;
        }

        LastSceneRestarted = true;
        onSceneRestart?.Invoke();
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> now (it completes on a later frame) and announces the start.</summary>
    public void Load(int buildIndex, LoadSceneMode mode)
    {
        var scenes = WorldScenes();
        if (scenes is not null && RequestLoad(scenes, buildIndex, mode))
        {
            SceneStart();
        }
    }

    /// <summary>Loads the scene <paramref name="name"/> now (it completes on a later frame) and announces the start.</summary>
    public void Load(string name, LoadSceneMode mode)
    {
        var scenes = WorldScenes();
        if (scenes is not null && RequestLoad(scenes, name, mode))
        {
            SceneStart();
        }
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static SceneControls() => SingletonStates.Register(ResetForTests);

    /// <summary>Clears the registry, the events and any pending change.</summary>
    internal static void ResetForTests()
    {
        loadedScenes.Clear();
        LastSceneRestarted = false;
        loadRoutine = default;
        loadRoutineTask = null;
        onSceneLoad = null;
        onSceneStart = null;
        onSceneRestart = null;
        onSceneRegistered = null;
    }

    private static SceneManager? WorldScenes()
    {
        var world = GameWorld.Current;
        if (world is null)
        {
            Log.Error("No game world is running, so no scene can be loaded or unloaded.");
        }

        return world?.Scenes;
    }

    private static bool RequestLoad(SceneManager scenes, string name, LoadSceneMode mode)
    {
        if (!scenes.IsRegistered(name))
        {
            Log.Error("Scene '" + name + "' cannot be loaded: no scene of that name is in the build.");
            return false;
        }

        scenes.LoadSceneAsync(name, mode);
        return true;
    }

    private static bool RequestLoad(SceneManager scenes, int buildIndex, LoadSceneMode mode)
    {
        if (scenes.GetSceneNameByBuildIndex(buildIndex) is null)
        {
            Log.Error("Scene with build index " + buildIndex + " cannot be loaded: the build has " + scenes.SceneCountInBuildSettings + " scenes.");
            return false;
        }

        scenes.LoadSceneAsync(buildIndex, mode);
        return true;
    }

    private void BeginChange(SceneChangeKind kind, string? name, LoadSceneMode mode)
    {
        CancelPendingChange();
        loadRoutineTask = this;
        loadRoutine = ApplicationRoutines.Start(ChangeAfterDelay(kind, name, mode));
    }

    private static void CancelPendingChange()
    {
        ApplicationRoutines.Stop(loadRoutine);
        loadRoutine = default;
        if (loadRoutineTask is not null)
        {
            TaskObserver.DeregisterTask(loadRoutineTask);
            loadRoutineTask = null;
        }
    }

    private IEnumerator ChangeAfterDelay(SceneChangeKind kind, string? name, LoadSceneMode mode)
    {
        TaskObserver.RegisterTask(this);
        try
        {
            onSceneLoad?.Invoke();
            yield return new WaitForRealSeconds(sceneLoadDelay);
        }
        finally
        {
            // Also runs when the change is cancelled, so a withdrawn change leaves no loading task behind.
            TaskObserver.DeregisterTask(this);
            if (loadRoutineTask == this)
            {
                loadRoutineTask = null;
            }
        }

        // No longer pending: a listener of the change may ask for another one without stopping this routine.
        loadRoutine = default;
        RunChange(kind, name, mode);
    }

    private void RunChange(SceneChangeKind kind, string? name, LoadSceneMode mode)
    {
        if (kind == SceneChangeKind.Restart)
        {
            SceneRestart();
            return;
        }

        var scenes = WorldScenes();
        if (scenes is null)
        {
            return;
        }

        if (debug)
        {
            Log.Info("Changing scene: " + kind + " " + name + " (" + mode + ")");
        }

        bool requested;
        if (kind == SceneChangeKind.ByName)
        {
            requested = RequestLoad(scenes, name ?? string.Empty, mode);
        }
        else
        {
            var active = scenes.ActiveScene;
            if (active is null || active.BuildIndex < 0)
            {
                Log.Error("The scene " + (kind == SceneChangeKind.Next ? "after" : "before") + " '" + active?.Name + "' cannot be loaded: the active scene has no build index.");
                return;
            }

            requested = RequestLoad(scenes, active.BuildIndex + (kind == SceneChangeKind.Next ? 1 : -1), mode);
        }

        if (requested)
        {
            SceneStart();
        }
    }
}
