using Engine.Core;
using Engine.Logging;

namespace Engine.Scenes;

/// <summary>Registers scene definitions and loads them singly or additively, at once or over several frames.</summary>
public sealed class SceneManager
{
    public const string KeepAcrossLoadsSceneName = "KeepAcrossLoads";

    private readonly GameWorld world;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> pending = [];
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

    /// <summary>The scene new objects go to: the most recently loaded one unless set.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Frames an asynchronous load takes to reach 0.9, so loading screens show progress.</summary>
    public int AsyncLoadFrames { get; set; } = 10;

    public void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        definitions[definition.Name] = definition;
    }

    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build));

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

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

    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = new SceneLoadOperation(Find(name), mode, AsyncLoadFrames);
        pending.Add(operation);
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

    /// <summary>Moves a root object to the scene that survives single loads.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject)
    {
        var root = sceneObject.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root.SceneObject.Scene is null)
        {
            throw new InvalidOperationException($"'{sceneObject.Name}' is a template and cannot be kept across loads.");
        }

        keepAcrossLoads ??= CreatePersistentScene();
        if (root.SceneObject.Scene != keepAcrossLoads)
        {
            root.SceneObject.Scene.MoveObject(root.SceneObject, keepAcrossLoads);
        }
    }

    public bool IsKeptAcrossLoads(SceneObject sceneObject) => keepAcrossLoads is not null && sceneObject.Scene == keepAcrossLoads;

    internal void ProcessPending()
    {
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

        var scene = new Scene(world, definition.Name, nextHandle++) { IsBuilding = true };
        loaded.Add(scene);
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

        // Roots made by a creation callback are already alive; only the built ones are brought up here.
        var builtRoots = scene.RootCount;
        for (var i = 0; i < builtRoots && i < scene.RootCount; i++)
        {
            world.CreateTree(scene.GetRoot(i));
        }

        for (var i = 0; i < builtRoots && i < scene.RootCount; i++)
        {
            world.EnableTree(scene.GetRoot(i));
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
