using System.Collections;
using Engine.Core;
using Engine.Logging;
using Tallowick.Assets.Bundles;
using Tallowick.Backend.Content;

namespace Tallowick.Assets;

/// <summary>
/// Holds the built-in resources and the content added later (bundles, packers), and tells waiting callers
/// when the resources, and then all assets, are ready. Resources load once before the first scene; the
/// manager's start-up routine then, when bundles are on, brings the bundles up to the content server's
/// versions (see <see cref="BundleUpdater"/>), and declares all assets loaded.
/// </summary>
public sealed class AssetManager : Singleton<AssetManager>, ITask
{
    public const string TASK_KEY = TaskObserver.LOADING_GENERIC;

    /// <summary>If we should debug this object.</summary>
    public bool debug;

    /// <summary>If we should use asset bundles for content.</summary>
    public bool useAssetBundles;

    /// <summary>If we should force a clear cache on startup.</summary>
    public bool forceClearCache;

    /// <summary>If we should disabled server side assets: only the bundles shipped with the game are used.</summary>
    public bool forceOffline;

    /// <summary>
    /// The base url to use: the content server's bundle directory. Empty takes the game's service
    /// ("bundles" under its address) once it is known; a run without the service uses the shipped bundles.
    /// </summary>
    public string baseURL = string.Empty;

    /// <summary>Items with this tag are patches rather than assets: the bundle name extension of patch bundles.</summary>
    public string patchVariant = PATCH_VARIANT;

    /// <summary>Names and dependencies of all bundles.</summary>
    public BundleManifest? manifest;

    /// <summary>Versions held on the device.</summary>
    public AssetList? localUpdateList;

    /// <summary>Versions the server offers.</summary>
    public AssetList? serverUpdateList;

    public const string PATCH_VARIANT = ".patch";

    /// <summary>The platform folder of the bundles, on the server and among the shipped files.</summary>
    public const string BundleName = "Desktop";

    /// <summary>The folder of the content that holds the shipped bundles (under <see cref="BundleName"/>).</summary>
    public const string BUNDLES_FOLDER = "bundles";

    /// <summary>Every bundle loaded, by bundle name.</summary>
    internal static readonly Dictionary<string, AssetBundle> patches = new(StringComparer.Ordinal);

    /// <summary>The asset types content is read with; set at start-up.</summary>
    public static AssetTypeRegistry AssetTypes { get; set; } = AssetTypeRegistry.CreateDefault();

    /// <summary>Why start-up stopped (the shipped bundle manifest missing), or null; assets then never become ready.</summary>
    public static string? StartupFailure { get; private set; }

    /// <summary>Runs once when start-up stops for good, with the reason.</summary>
    public static event Action<string>? OnStartupFailed;

    /// <summary>Names of the bundles loaded in this run.</summary>
    public static IReadOnlyCollection<string> LoadedBundles => patches.Keys;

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

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static AssetManager() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        allContent.Clear();
        allResources.Clear();
        onResourcesLoaded = [];
        onAssetsLoaded = [];
        AssetsReady = false;
        ResourcesLoaded = false;
        patches.Clear();
        StartupFailure = null;
        OnStartupFailed = null;
        AssetTypes = AssetTypeRegistry.CreateDefault();
    }

    private IEnumerator LoadAssets()
    {
        if (AssetsReady)
        {
            yield break;
        }

        if (useAssetBundles)
        {
            TaskObserver.RegisterTask(this);
            var pending = Backend.BackendManager.PendingServiceAddress;
            while (string.IsNullOrEmpty(baseURL) && Backend.BackendManager.ServiceAddress is null && pending is { IsCompleted: false })
            {
                yield return null;
            }

            var server = baseURL;
            if (string.IsNullOrEmpty(server) && (Backend.BackendManager.ServiceAddress ?? (pending is { IsCompletedSuccessfully: true } ? pending.Result : null)) is { } service)
            {
                server = new Uri(service, BUNDLES_FOLDER).AbsoluteUri;
            }

            var device = World.Device;
            var updater = new BundleUpdater(this, device.PersistentDataPath, Path.Combine(device.ContentPath, BUNDLES_FOLDER, BundleName), server, AssetTypes);
            yield return updater.Run();
            if (updater.Failure is { } failure)
            {
                StartupFailure = failure;
                TaskObserver.DeregisterTask(this);
                OnStartupFailed?.Invoke(failure);
                yield break;
            }
        }

        AssetsReady = true;
        Run(ref onAssetsLoaded);
        if (useAssetBundles)
        {
            CompletedTasks = TotalTasks;
            TaskObserver.DeregisterTask(this);
        }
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
