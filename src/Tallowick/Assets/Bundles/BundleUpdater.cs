/*
 * Runs the bundle start-up as a routine spread over frames: Run yields each stage in turn, and a
 * stage waits for a background task by yielding until it has completed. State passes between the
 * stages through the manager: LoadLists sets both version lists, LoadManifest sets the manifest or
 * Failure, and UpdateBundles needs these to load the bundles recursively. Loaded bundles are
 * recorded in the static AssetManager.patches, which also keeps one from being loaded twice.
 * Handle makes a bundle's assets after its dependencies have had their turn.
 */
using System.Collections;
using System.Text.Json;
using Engine.Logging;
using Engine.Routines;
using Tallowick.Backend.Content;

namespace Tallowick.Assets.Bundles;

/// <summary>
/// The asset manager's bundle start-up: reads the device's version list and the service's, the manifest
/// (from the service, else the shipped one), then brings every bundle the manifest names to the service's
/// version (kept, downloaded, or the shipped copy when the service cannot give it), dependencies first, and
/// adds its assets to the content or applies them as patches. Progress is reported through the manager's
/// task counts. A missing shipped manifest is the one failure that stops start-up. The shipped files are
/// read at once, so a run without the service finishes within its first frame, the same on every run.
/// </summary>
internal sealed class BundleUpdater(AssetManager manager, string persistentFolder, string shippedFolder, string? baseUrl, AssetTypeRegistry types)
{
    /// <summary>
    /// Extra waits, used when manager.debug is set, that hold each step's message and task counts
    /// for a while before the next step changes them.
    /// </summary>
    public const float DEBUG_STEP_SECONDS = 1f;
    public const float DEBUG_BUNDLE_SECONDS = 0.25f;

    private readonly BundleCache cache = new(Path.Combine(persistentFolder, BundleCache.FOLDER_NAME, AssetManager.BundleName));

    /// <summary>Why start-up stopped, or null.</summary>
    public string? Failure { get; private set; }

    // A content server that offers no bundles at all (its list is not found) is used no further this run.
    private bool serverOffersNone;

    // The device's list needs writing only when it was missing or unreadable, or a version changed: writing
    // it unchanged would cost the first frame the serializer's start-up on every launch.
    private bool listChanged = true;

    /// <summary>
    /// Evaluated afresh at each use, so a 404 met in LoadLists also switches off the requests of
    /// the later stages. When true, the cache is not consulted either: the manifest and the bundles
    /// are read from the shipped folder.
    /// </summary>
    private bool Offline => manager.forceOffline || string.IsNullOrEmpty(baseUrl) || serverOffersNone;

    /// <summary>
    /// The order matters: the manifest and bundle requests take their versions from the lists, and
    /// UpdateBundles reads the manifest. After a Failure no bundle is loaded and no list is
    /// written.
    /// </summary>
    public IEnumerator Run()
    {
        if (manager.forceClearCache)
        {
            cache.Clear();
        }

        yield return LoadLists();
        yield return LoadManifest();
        if (Failure is not null)
        {
            yield break;
        }

        yield return UpdateBundles();
        if (listChanged)
        {
            SaveAssetBundleList(manager.localUpdateList!);
        }
    }

    /// <summary>Writes "AssetList.json" in the data folder.</summary>
    public void SaveAssetBundleList(AssetList list)
    {
        var file = Path.Combine(persistentFolder, AssetList.FILE_NAME);
        try
        {
            // Written beside the target and then moved over it, so a write that breaks off leaves
            // the previous list whole. A failure is logged and start-up goes on.
            File.WriteAllText(file + ".tmp", list.ToJson());
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("The bundle version list could not be written to " + file + ": " + exception.Message);
        }
    }

    private static string Join(params string[] parts) => string.Join('/', parts).Replace("//", "/", StringComparison.Ordinal).Replace(":/", "://", StringComparison.Ordinal);

    private IEnumerator LoadLists()
    {
        manager.TotalTasks += 2;
        manager.TaskMessage = "Loading Asset List";
        var localFile = Path.Combine(persistentFolder, AssetList.FILE_NAME);
        AssetList? local = null;
        if (File.Exists(localFile))
        {
            try
            {
                local = AssetList.FromJson(File.ReadAllText(localFile));
                listChanged = false;
            }
            catch (Exception exception) when (exception is JsonException or IOException)
            {
                Log.Warning("The LOCAL patch list " + localFile + " cannot be read (" + exception.Message + "); using default");
            }
        }
        else
        {
            Log.Info("No LOCAL patch list exists, using default");
        }

        manager.localUpdateList = local ?? new AssetList();
        manager.CompletedTasks++;
        if (manager.debug)
        {
            yield return Wait.Seconds(DEBUG_STEP_SECONDS);
        }

        if (Offline)
        {
            // Both properties now hold the same list object, so the versions looked up later are
            // the device's own. The second task is counted here because no request will be made
            // for it.
            manager.serverUpdateList = manager.localUpdateList;
            manager.CompletedTasks++;
            yield break;
        }

        var address = Join(baseUrl!, AssetManager.BundleName, AssetList.FILE_NAME);
        var fetch = Downloads.Download.GetAsync(address);
        // Polled once per turn of the routine, so Result is read after completion and does not
        // block.
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        var result = fetch.Result;
        AssetList? server = null;
        var error = result.Error;
        if (result.IsSuccess)
        {
            try
            {
                server = AssetList.FromJson(System.Text.Encoding.UTF8.GetString(result.Bytes!));
            }
            catch (JsonException exception)
            {
                error = exception.Message;
            }
        }

        // A 404 alone switches the service off for the run. After another failure, such as a list
        // that is not valid JSON, the manifest and bundles are still requested, at the versions of
        // the device's list, so the cache can answer with copies it has kept.
        if (server is null && result.HttpStatus == 404)
        {
            serverOffersNone = true;
            Log.Info("The content server offers no bundles (" + address + "); the ones shipped or kept are used.");
        }
        else if (server is null)
        {
            Log.Error("Could not access SERVER patch list. Reverting to local.\n" + address + "\n" + error);
        }

        manager.serverUpdateList = server ?? manager.localUpdateList;
        manager.CompletedTasks++;
        if (manager.debug)
        {
            yield return Wait.Seconds(DEBUG_STEP_SECONDS);
        }
    }

    private IEnumerator LoadManifest()
    {
        manager.TotalTasks += 2;
        manager.TaskMessage = "Loading Manifest";
        var server = manager.serverUpdateList!;
        if (!Offline)
        {
            var address = Join(baseUrl!, AssetManager.BundleName, AssetManager.BundleName);
            var request = cache.RequestAsync(address, AssetManager.BundleName, server.manifestVersion, server.manifestSha256);
            while (!request.IsCompleted)
            {
                yield return null;
            }

            var (bundle, error) = Outcome(request);
            // TryManifest overwrites error, so the message logged below gives the reason that
            // applies: a failed request or a refused manifest.
            if (bundle is not null && TryManifest(bundle, out error))
            {
                manager.CompletedTasks += 2;
                if (manager.debug)
                {
                    yield return Wait.Seconds(DEBUG_STEP_SECONDS);
                }
                yield break;
            }

            Log.Error("Could not access SERVER manifest. Reverting to local.\n" + address + "\n" + error);
        }

        // Ends the first of this stage's two tasks when the service was skipped or failed; the
        // second ends once the shipped manifest is accepted. If that is refused too, four tasks
        // are announced by now and three are complete.
        manager.CompletedTasks++;
        var shipped = Path.Combine(shippedFolder, AssetManager.BundleName);
        var (local, localError) = BundleCache.ReadShipped(shipped, AssetManager.BundleName);
        if (local is null || !TryManifest(local, out localError))
        {
            Failure = "Could not access LOCAL manifest at: " + shipped + "\n" + localError;
            Log.Error(Failure);
            yield break;
        }

        manager.CompletedTasks++;
        if (manager.debug)
        {
            yield return Wait.Seconds(DEBUG_STEP_SECONDS);
        }
    }

    private bool TryManifest(AssetBundle bundle, out string? error)
    {
        try
        {
            // From throws before the assignment happens, so a refused manifest leaves
            // manager.manifest as it was.
            manager.manifest = BundleManifest.From(bundle);
            error = null;
            return true;
        }
        catch (InvalidDataException exception)
        {
            error = exception.Message;
            return false;
        }
    }

    private IEnumerator UpdateBundles()
    {
        var names = manager.manifest!.GetAllAssetBundles();
        manager.TotalTasks += names.Count;
        foreach (var name in names)
        {
            if (!AssetManager.patches.ContainsKey(name))
            {
                // Each bundle started from here gets its own empty set. One already pulled in as a
                // dependency is found in patches and skipped by the test above.
                yield return LoadBundle(name, []);
            }
        }
    }

    /// <summary>
    /// Loads one bundle, then those it needs, then hands over its assets. The set holds the paths
    /// tried in this walk, failures included: if A needs B and C, and both need a D that cannot be
    /// had, D is tried through B and skipped through C.
    /// </summary>
    private IEnumerator LoadBundle(string path, HashSet<string> loading)
    {
        // A dependency cycle in the manifest would otherwise recurse without end.
        if (!loading.Add(path) || AssetManager.patches.ContainsKey(path))
        {
            yield break;
        }

        var entry = manager.serverUpdateList!.Find(path);
        manager.TaskMessage = "Loading " + Path.GetFileName(path);
        AssetBundle? bundle = null;
        if (!Offline)
        {
            var request = cache.RequestAsync(Join(baseUrl!, AssetManager.BundleName, path), path, entry.version, entry.sha256);
            while (!request.IsCompleted)
            {
                yield return null;
            }

            string? error;
            (bundle, error) = Outcome(request);
            if (bundle is not null)
            {
                manager.localUpdateList!.SetVersion(path, entry.version);
                listChanged = true;
                manager.CompletedTasks++;
            }
            else
            {
                Log.Error("Could not access asset bundle. Reverting to LOCAL version.\n:" + path + "\n" + error);
            }

            if (manager.debug)
            {
                yield return Wait.Seconds(DEBUG_STEP_SECONDS);
            }
        }

        if (bundle is null)
        {
            string? error;
            (bundle, error) = BundleCache.ReadShipped(Path.Combine(shippedFolder, path), path);
            // Counted before the result is looked at, so a bundle that cannot be had still
            // completes its task.
            manager.CompletedTasks++;
            if (bundle is null)
            {
                Log.Error("The bundle " + path + " is neither on the service nor shipped: " + error);
                yield break;
            }
        }

        // Recorded before the dependencies load, which is what ends a cycle: if A needs B and B
        // needs A, A is recorded, B loads, finds A present and is handled, and then A is handled.
        // A dependency that fails does not keep this bundle from being handled.
        AssetManager.patches[path] = bundle;
        foreach (var dependency in manager.manifest!.GetAllDependencies(path))
        {
            if (!AssetManager.patches.ContainsKey(dependency))
            {
                yield return LoadBundle(dependency, loading);
            }
        }

        Handle(bundle, entry);
        if (manager.debug)
        {
            yield return Wait.Seconds(DEBUG_BUNDLE_SECONDS);
        }
    }

    /// <summary>
    /// The variant in the version list decides where the assets go: one equal to
    /// manager.patchVariant, compared ordinally, marks patches, and a different one marks content
    /// to add.
    /// </summary>
    private void Handle(AssetBundle bundle, AssetBundleInformation entry)
    {
        List<Engine.Core.DataAsset> assets;
        try
        {
            assets = bundle.LoadAllAssets(types);
        }
        catch (AssetLoadException exception)
        {
            // One bad asset drops the whole bundle, since the loader returns all assets or throws.
            // The other bundles go on loading.
            Log.Error("The bundle " + bundle.Name + " is not used: " + exception.Message);
            return;
        }

        if (!string.Equals(entry.variant, manager.patchVariant, StringComparison.Ordinal))
        {
            AssetManager.AddAssets(assets);
            return;
        }

        // Assets of a patch bundle that are not IPatchable are passed over; they are not added to
        // the content either.
        foreach (var asset in assets)
        {
            if (asset is IPatchable patch)
            {
                patch.ApplyPatch();
            }
        }
    }

    /// <summary>
    /// Reads a finished task without throwing. A faulted task gives the message of its underlying
    /// exception; a cancelled one carries no exception and gives "cancelled".
    /// </summary>
    private static (AssetBundle?, string?) Outcome(Task<(AssetBundle? Bundle, string? Error)> task) =>
        task.IsCompletedSuccessfully ? task.Result : (null, task.Exception?.GetBaseException().Message ?? "cancelled");
}
