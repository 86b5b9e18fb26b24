using Engine.Core;
using Engine.Logging;

namespace Engine.Scenes;

/// <summary>
/// Registers scene definitions and loads them singly or additively, at once or over several frames.
/// Scenes get a build index in the order they were first registered.
/// </summary>
public sealed class SceneManager
{
    public const string KeepAcrossLoadsSceneName = "KeepAcrossLoads";

    private readonly GameWorld world;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneDefinition> buildOrder = [];
    private readonly List<SceneLoadOperation> pending = [];
    private readonly List<SceneUnloadOperation> pendingUnloads = [];
    private int nextHandle = 1;
    private Scene? keepAcrossLoads;

    internal SceneManager(GameWorld world)
    {
        this.world = world;
    }

    /// <summary>Raised after a scene has been built and its objects brought alive.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public int LoadedCount => loaded.Count;

    public Scene GetLoaded(int index) => loaded[index];

    /// <summary>
    /// The scene new objects go to: the one most recently loaded on its own (a scene loaded beside it does
    /// not take over), unless set.
    /// </summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Frames an asynchronous load takes to reach 0.9, so loading screens show progress.</summary>
    public int AsyncLoadFrames { get; set; } = 10;

    /// <summary>The number of registered scenes, and so one past the highest build index.</summary>
    public int SceneCountInBuildSettings => buildOrder.Count;

    /// <summary>Registers a scene; registering a name again replaces its definition and keeps its build index.</summary>
    public void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definitions.TryGetValue(definition.Name, out var previous))
        {
            buildOrder[buildOrder.IndexOf(previous)] = definition;
        }
        else
        {
            buildOrder.Add(definition);
        }

        definitions[definition.Name] = definition;
    }

    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build));

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>The build index of the scene registered as <paramref name="name"/>, or -1.</summary>
    public int GetBuildIndex(string name)
    {
        if (!definitions.TryGetValue(name, out var definition))
        {
            return -1;
        }

        return buildOrder.IndexOf(definition);
    }

    /// <summary>The name of the scene at <paramref name="buildIndex"/>, or null when there is none.</summary>
    public string? GetSceneNameByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildOrder.Count ? buildOrder[buildIndex].Name : null;

    /// <summary>Whether an asynchronous load of <paramref name="name"/> was asked for and has not completed.</summary>
    /// <summary>True while any asynchronous load has not brought its scene in yet.</summary>
    public bool HasPendingLoads => pending.Count > 0;

    /// <summary>The progress (0 to 1) of the least advanced pending asynchronous load; 1 when none is pending.</summary>
    public float PendingLoadProgress
    {
        get
        {
            var least = 1f;
            for (var i = 0; i < pending.Count; i++)
            {
                least = Math.Min(least, pending[i].Progress);
            }

            return least;
        }
    }

    public bool IsLoadPending(string name)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Definition.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public Scene? GetSceneByName(string name)
    {
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i].Name == name)
            {
                return loaded[i];
            }
        }

        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return false;
        }

        ActiveScene = scene;
        return true;
    }

    /// <summary>Makes an empty scene (for tests and code that composes objects by hand).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(world, name, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }

    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var definition = Find(name);
        return Load(definition, mode);
    }

    public Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Load(Find(buildIndex), mode);

    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Find(name), mode);

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Find(buildIndex), mode);

    /// <summary>
    /// Unloads the first loaded scene named <paramref name="name"/> on a later frame; null when none is
    /// loaded (or it is the scene kept across loads).
    /// </summary>
    public SceneUnloadOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        return scene is null ? null : UnloadSceneAsync(scene);
    }

    /// <summary>Unloads <paramref name="scene"/> on a later frame; asking twice gives the same operation.</summary>
    public SceneUnloadOperation? UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene == keepAcrossLoads)
        {
            return null;
        }

        for (var i = 0; i < pendingUnloads.Count; i++)
        {
            if (pendingUnloads[i].Scene == scene)
            {
                return pendingUnloads[i];
            }
        }

        var operation = new SceneUnloadOperation(scene, world.Time.FrameCount);
        pendingUnloads.Add(operation);
        return operation;
    }

    public void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == keepAcrossLoads)
        {
            return;
        }

        for (var i = scene.RootCount - 1; i >= 0; i--)
        {
            world.DestroyImmediate(scene.GetRoot(i));
        }

        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = LastUserScene();
        }

        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Moves a root object to the scene that survives single loads. A template (an object of no scene) is
    /// brought alive there at once, which lets a scene's build set up services that outlive it.
    /// </summary>
    public void KeepAcrossLoads(SceneObject sceneObject)
    {
        var root = sceneObject.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        keepAcrossLoads ??= CreatePersistentScene();
        if (root.SceneObject.Scene is null)
        {
            keepAcrossLoads.Add(root.SceneObject);
            return;
        }

        if (root.SceneObject.Scene != keepAcrossLoads)
        {
            root.SceneObject.Scene.MoveObject(root.SceneObject, keepAcrossLoads);
        }
    }

    public bool IsKeptAcrossLoads(SceneObject sceneObject) => keepAcrossLoads is not null && sceneObject.Scene == keepAcrossLoads;

    internal void ProcessPending()
    {
        // Unloads asked for during this frame wait for the next one.
        var frame = world.Time.FrameCount;
        for (var i = 0; i < pendingUnloads.Count; i++)
        {
            var unload = pendingUnloads[i];
            if (unload.RequestedFrame >= frame)
            {
                continue;
            }

            pendingUnloads.RemoveAt(i--);
            UnloadScene(unload.Scene);
            unload.Complete();
        }

        for (var i = 0; i < pending.Count; i++)
        {
            var operation = pending[i];
            operation.FramesElapsed++;
            operation.Progress = Math.Min(0.9f, 0.9f * operation.FramesElapsed / operation.FramesToLoad);
            if (operation.FramesElapsed < operation.FramesToLoad || !operation.AllowSceneActivation)
            {
                continue;
            }

            pending.RemoveAt(i--);
            operation.Scene = Load(operation.Definition, operation.Mode);
            operation.Progress = 1f;
            operation.IsDone = true;
            operation.RaiseCompleted();
        }
    }

    internal Scene DefaultSceneForNewObjects()
    {
        if (ActiveScene is { IsLoaded: true })
        {
            return ActiveScene;
        }

        return CreateScene("Untitled");
    }

    internal List<Scene> LoadedList => loaded;

    private SceneDefinition Find(string name)
    {
        if (!definitions.TryGetValue(name, out var definition))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        return definition;
    }

    private SceneDefinition Find(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}; {buildOrder.Count} are registered.");
        }

        return buildOrder[buildIndex];
    }

    private SceneLoadOperation Queue(SceneDefinition definition, LoadSceneMode mode)
    {
        var operation = new SceneLoadOperation(definition, mode, AsyncLoadFrames);
        pending.Add(operation);
        return operation;
    }

    private Scene Load(SceneDefinition definition, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (var i = loaded.Count - 1; i >= 0; i--)
            {
                if (loaded[i] != keepAcrossLoads)
                {
                    UnloadScene(loaded[i]);
                }
            }
        }

        var scene = new Scene(world, definition.Name, nextHandle++) { IsBuilding = true, BuildIndex = buildOrder.IndexOf(definition) };
        loaded.Add(scene);

        // The scene is active while it builds, so objects its code makes land in it.
        var previousActive = ActiveScene;
        ActiveScene = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Building scene '{definition.Name}' failed");
            throw;
        }
        finally
        {
            scene.IsBuilding = false;
            scene.IsLoaded = true;
        }

        // A scene loaded beside another leaves the main one active.
        if (mode == LoadSceneMode.Additive && previousActive is { IsLoaded: true } && previousActive != keepAcrossLoads)
        {
            ActiveScene = previousActive;
        }

        // Roots made by a creation callback are already alive; only the built ones are brought up here. They
        // are taken from a copy, since a creation callback may move roots out of the scene (kept across loads).
        var builtRoots = scene.RootList.ToArray();
        for (var i = 0; i < builtRoots.Length; i++)
        {
            world.CreateTree(builtRoots[i].SceneObject);
        }

        for (var i = 0; i < builtRoots.Length; i++)
        {
            world.EnableTree(builtRoots[i].SceneObject);
        }

        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private Scene CreatePersistentScene()
    {
        var scene = new Scene(world, KeepAcrossLoadsSceneName, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    private Scene? LastUserScene()
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            if (loaded[i] != keepAcrossLoads)
            {
                return loaded[i];
            }
        }

        return null;
    }
}
