using System.Collections;
using Engine.Logging;

namespace Tallowick.Assets;

/// <summary>
/// Holds the built-in resources and the content added later (bundles, packers), and tells waiting callers
/// when the resources, and then all assets, are ready. Resources load once before the first scene; the
/// manager's start-up routine then declares all assets loaded.
/// </summary>
public sealed class AssetManager : Singleton<AssetManager>, ITask
{
    public const string TASK_KEY = TaskObserver.LOADING_GENERIC;

    /// <summary>If we should debug this object.</summary>
    public bool debug;

    /// <summary>If we should use asset bundles for content.</summary>
    public bool useAssetBundles;

    private static readonly List<object> allContent = [];
    private static readonly List<object> allResources = [];
    private static List<Action> onResourcesLoaded = [];
    private static List<Action> onAssetsLoaded = [];

    /// <summary>All assets, built-in and downloaded, are loaded.</summary>
    public static bool AssetsReady { get; private set; }

    /// <summary>The built-in resources are loaded.</summary>
    public static bool ResourcesLoaded { get; private set; }

    public static IReadOnlyList<object> AllContent => allContent;

    public static IReadOnlyList<object> AllResources => allResources;

    public string TaskKey => TASK_KEY;

    public string TaskMessage { get; set; } = string.Empty;

    public int TotalTasks { get; set; }

    public int CompletedTasks { get; set; }

    /// <summary>Takes the built-in resources, once, before the first scene loads; then runs the resources-loaded callbacks.</summary>
    public static void Initialize(IEnumerable<object> resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (ResourcesLoaded)
        {
            Log.Warning("The built-in resources are already loaded; they load once.");
            return;
        }

        allResources.AddRange(resources);
        ResourcesLoaded = true;
        Run(ref onResourcesLoaded);
    }

    public static void InvokeOnResourcesLoaded(Action? action) => InvokeWhen(ResourcesLoaded, onResourcesLoaded, action);

    public static void InvokeOnAssetsLoaded(Action? action) => InvokeWhen(AssetsReady, onAssetsLoaded, action);

    /// <summary>Every resource, then every content item, that is a <typeparamref name="T"/>.</summary>
    public static List<T> LoadAll<T>() where T : class
    {
        var found = LoadAllResources<T>();
        Collect(allContent, found);
        return found;
    }

    public static List<T> LoadAllContent<T>() where T : class
    {
        var found = new List<T>();
        Collect(allContent, found);
        return found;
    }

    public static List<T> LoadAllResources<T>() where T : class
    {
        var found = new List<T>();
        Collect(allResources, found);
        return found;
    }

    public static void AddAssets(IEnumerable<object> objs)
    {
        ArgumentNullException.ThrowIfNull(objs);
        allContent.AddRange(objs);
    }

    protected override void OnStart() => StartRoutine(LoadAssets());

    internal static void ResetForTests()
    {
        allContent.Clear();
        allResources.Clear();
        onResourcesLoaded = [];
        onAssetsLoaded = [];
        AssetsReady = false;
        ResourcesLoaded = false;
    }

    private IEnumerator LoadAssets()
    {
        if (AssetsReady)
        {
            yield break;
        }

        if (useAssetBundles)
        {
            Log.Warning("Asset bundles are not available in this build; only the built-in content is used.");
        }

        AssetsReady = true;
        Run(ref onAssetsLoaded);
    }

    private static void InvokeWhen(bool done, List<Action> waiting, Action? action)
    {
        if (action is null)
        {
            Log.Error("Can't invoke an empty action");
            return;
        }

        if (done)
        {
            action();
        }
        else
        {
            waiting.Add(action);
        }
    }

    private static void Run(ref List<Action> callbacks)
    {
        // Callbacks added while these run see the stage done and run at once. One that fails is logged and
        // the rest still run, so one broken listener cannot keep every later one from getting ready.
        var running = callbacks;
        callbacks = [];
        for (var i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "A loading callback failed");
            }
        }
    }

    private static void Collect<T>(List<object> pool, List<T> found) where T : class
    {
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i] is T match)
            {
                found.Add(match);
            }
        }
    }
}
