/*
 * Runs AssetManager with bundles switched on against three temporary folders: the shipped content,
 * the files the service serves and the data the device keeps. The constructor fills the shipped
 * folder, Offer and OfferManifest publish to the service folder, and Start steps the host until
 * the assets are ready. Starts within one test share the device folder, so a later one meets what
 * an earlier one kept. Items and Text read the loaded result, while Versions reads the list on
 * disk. A world must be disposed before the next one starts, because the manager's state is
 * static.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Assets.Bundles;
using Tallowick.Assets.Downloads;
using Tallowick.Backend.Content;
using Tallowick.Scoring;
using Tallowick.Tests.Backend;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Assets;

/// <summary>
/// Bundles brought up to the real service's versions at start: downloads kept and reused, patches applied,
/// dependencies first, and the shipped copies whenever the service's cannot be used.
/// </summary>
public sealed class BundleTests : IDisposable
{
    /// <summary>
    /// STR_KEEP is missing from the patches built by Texts, so reading "Kept" after a patch shows
    /// that the patch was merged into this asset, which shares its id 6001, and did not replace it.
    /// </summary>
    private const string TEXTS = """{"type": "Localization", "assets": [{"name": "English", "id": 6001, "localizedStrings": {"STR_GREETING": "Hello", "STR_KEEP": "Kept"}}]}""";
    /// <summary>
    /// "items" stands ahead of the "base" it depends on, so the order of this list is not a usable
    /// load order.
    /// </summary>
    private const string SHIPPED_MANIFEST = """{"bundles": [{"name": "items", "dependencies": ["base"]}, {"name": "base"}, {"name": "texts.patch"}]}""";

    private readonly string content = Directory.CreateTempSubdirectory("pellam-content-").FullName;
    private readonly string service = Directory.CreateTempSubdirectory("pellam-bundles-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("pellam-device-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees the folders of another.
    /// </summary>
    public BundleTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "data"));
        File.WriteAllText(Path.Combine(content, "data", "texts.json"), TEXTS);
        // The manifest is itself a bundle, named after the folder it lies in:
        // bundles/Desktop/Desktop, with AssetBundleManifest.json inside.
        Ship("Desktop", Zip(("AssetBundleManifest.json", SHIPPED_MANIFEST)));
        Ship("items", Items("Shipped Item", 9101));
        Ship("base", Items("Base Item", 9100));
        Ship("texts.patch", Zip(("english.json", Texts("Shipped hello"))));
    }

    [Fact]
    public void A_first_start_without_the_service_uses_the_shipped_bundles_and_records_no_versions()
    {
        using var test = Start(null);
        Assert.True(test.Logged(LogLevel.Info, "No LOCAL patch list exists, using default"));
        Assert.Equal(["Base Item", "Shipped Item"], Items());
        Assert.Equal("Shipped hello", Text("STR_GREETING"));
        Assert.Equal("Kept", Text("STR_KEEP"));
        var kept = AssetList.FromJson(File.ReadAllText(Path.Combine(data, AssetList.FILE_NAME)));
        // Shipped copies are not recorded; an entry here would claim that the device holds a
        // downloaded version.
        Assert.Empty(kept.list);
    }

    [Fact]
    public void A_kept_list_that_nothing_changed_is_read_and_left_as_it_is()
    {
        var file = Path.Combine(data, AssetList.FILE_NAME);
        Directory.CreateDirectory(data);
        const string kept = """
            // written by an earlier run
            {"manifestVersion": 2, "list": [{"path": "items", "variant": "", "version": 3}, null,],}
            """;
        File.WriteAllText(file, kept);
        using var test = Start(null);
        // The list claims version 3 of "items" but the device folder holds no such bundle, so the
        // shipped copy is loaded.
        Assert.Equal(["Base Item", "Shipped Item"], Items());
        Assert.False(test.Logged(LogLevel.Warning, "cannot be read"));
        // The raw text is compared because saving through ToJson would lose the comment and the
        // trailing commas, so a needless rewrite shows up here.
        Assert.Equal(kept, File.ReadAllText(file));
    }

    [Fact]
    public async Task A_service_that_offers_no_bundles_is_no_error()
    {
        // Nothing has been offered, so the service answers but has neither a version list nor a
        // manifest to give.
        await using var live = await LiveService.StartAsync(folder: service);
        using var test = Start(new Uri(live.Address, "bundles").AbsoluteUri);
        Assert.Equal(["Base Item", "Shipped Item"], Items());
        Assert.True(test.Logged(LogLevel.Info, "The content server offers no bundles"));
        Assert.Equal(0, test.Count(LogLevel.Error));
    }

    [Fact]
    public async Task Bundles_follow_the_services_versions_reusing_kept_copies_and_falling_back_to_the_shipped_ones()
    {
        // The id equals that of "Shipped Item", so the name alone tells which copy was loaded.
        Offer("items", 3, Items("Server Item", 9101));
        Offer("texts.patch", 1, Zip(("english.json", Texts("Server hello"))));
        OfferManifest(1, SHIPPED_MANIFEST);
        await using var live = await LiveService.StartAsync(folder: service);
        var address = new Uri(live.Address, "bundles").AbsoluteUri;

        using (var first = Start(address))
        {
            // "base" is not on the service: the shipped copy, loaded once, before the bundle that needs it.
            Assert.Equal(["Base Item", "Server Item"], Items());
            Assert.Equal("Server hello", Text("STR_GREETING"));
            Assert.Equal("Kept", Text("STR_KEEP"));
            // The failed download is logged as an error, yet start-up goes on with the shipped
            // copy.
            Assert.True(first.Logged(LogLevel.Error, "Could not access asset bundle. Reverting to LOCAL version.\n:base"));
            // "base" is absent because it came from the shipped content, not from the service.
            Assert.Equal([("items", 3u), ("texts.patch", 1u)], Versions());
        }

        // The same version is used from the device, even with the service's file gone.
        File.Delete(Path.Combine(service, "bundles", "Desktop", "items"));
        // The service's list still gives version 3, which matches the kept version, so the missing
        // file is never asked for; a request would have failed and logged an error ending in
        // ":items".
        using (var second = Start(address))
        {
            Assert.Equal(["Base Item", "Server Item"], Items());
            Assert.False(second.Logged(LogLevel.Error, ":items"));
        }

        // Offer replaces both the file and its listed version, and the step from 3 to 4 is what
        // makes the kept copy stale.
        Offer("items", 4, Items("Newer Item", 9101));
        using (Start(address))
        {
            Assert.Equal(["Base Item", "Newer Item"], Items());
            Assert.Equal([("items", 4u), ("texts.patch", 1u)], Versions());
        }
    }

    [Fact]
    public async Task A_bundle_damaged_on_the_way_is_refused_and_the_kept_version_stays()
    {
        Offer("items", 3, Items("Server Item", 9101));
        OfferManifest(1, SHIPPED_MANIFEST);
        await using var live = await LiveService.StartAsync(folder: service);
        var address = new Uri(live.Address, "bundles").AbsoluteUri;
        using (Start(address))
        {
            Assert.Equal(["Base Item", "Server Item"], Items());
        }

        Offer("items", 4, Items("Tampered Item", 9101));
        // Set only after the first start, so version 3 was downloaded and recorded undamaged.
        Download.Transport = new Corrupting("/bundles/Desktop/items");
        using var test = Start(address);
        Assert.True(test.Logged(LogLevel.Error, "is refused"));
        // The shipped copy is loaded for this run, while the kept list goes on naming version 3: a
        // refused download neither replaces nor erases that record.
        Assert.Equal(["Base Item", "Shipped Item"], Items());
        Assert.Equal([("items", 3u)], Versions());
    }

    [Fact]
    public async Task A_manifest_naming_a_bundle_outside_its_folder_is_refused_for_the_shipped_one()
    {
        // One bad name refuses the whole manifest, although "items" is valid. That shows in the
        // result: "Base Item" is loaded, and only the shipped manifest names "base".
        OfferManifest(1, """{"bundles": [{"name": "../../settings.json"}, {"name": "items"}]}""");
        await using var live = await LiveService.StartAsync(folder: service);
        using var test = Start(new Uri(live.Address, "bundles").AbsoluteUri);
        Assert.True(test.Logged(LogLevel.Error, "Could not access SERVER manifest. Reverting to local."));
        Assert.Equal(["Base Item", "Shipped Item"], Items());
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));

        // The cache is also called directly, so its own name check is proved without the manifest
        // check in front of it. It reports the bad name as returned error text and does not throw.
        var cache = new BundleCache(Path.Combine(data, "cache"));
        var (bundle, error) = await cache.RequestAsync(live.Address + "bundles/Desktop/items", "../escape", 1, null, TestContext.Current.CancellationToken);
        Assert.Null(bundle);
        Assert.Contains("not a valid bundle name", error);
    }

    [Fact]
    public void A_missing_shipped_manifest_stops_start_up_with_its_error()
    {
        // With the manager offline as well, no manifest is left to fall back on.
        File.Delete(Path.Combine(content, "bundles", "Desktop", "Desktop"));
        string? reported = null;
        var loaded = false;
        // The world is built by hand because Start asserts that the assets become ready, which
        // must not happen here.
        using var test = new TestWorld(data, content);
        // Both handlers are attached before the first step, so neither outcome can be missed.
        AssetManager.OnStartupFailed += failure => reported = failure;
        AssetManager.InvokeOnAssetsLoaded(() => loaded = true);
        Manager(test, null);
        for (var i = 0; i < 3000 && reported is null; i++)
        {
            test.Host.Step();
            Thread.Sleep(1);
        }

        // One more step after the failure gives a wrongly continuing start-up the chance to reach
        // the loaded callbacks before the asserts look.
        test.Host.Step();

        Assert.False(AssetManager.AssetsReady);
        Assert.False(loaded);
        Assert.StartsWith("Could not access LOCAL manifest at: ", reported);
        Assert.Equal(reported, AssetManager.StartupFailure);
        Assert.True(test.Logged(LogLevel.Error, "Could not access LOCAL manifest"));
    }

    [Fact]
    public void A_callback_registered_while_the_loaded_callbacks_run_is_not_lost()
    {
        using var test = new TestWorld();
        var order = new List<string>();
        AssetManager.InvokeOnAssetsLoaded(() =>
        {
            order.Add("first");
            AssetManager.InvokeOnAssetsLoaded(() => order.Add("added meanwhile"));
        });
        AssetManager.InvokeOnAssetsLoaded(() => order.Add("second"));
        test.StartGame();
        // The nested callback runs ahead of "second", although it was registered later: the assets
        // already count as ready while the callbacks run, so it is called at once.
        Assert.Equal(["first", "added meanwhile", "second"], order);
    }

    public void Dispose()
    {
        // The transport is static, and a corrupting one left in place would damage the downloads
        // of later tests.
        Download.Transport = null;
        foreach (var folder in new[] { content, service, data })
        {
            // Clean-up is best effort: an IOException, such as from a file still held open, must
            // not fail the test or keep the remaining folders from being tried.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<string> Items()
    {
        var names = new List<string>();
        foreach (var score in AssetManager.LoadAllContent<Score>())
        {
            names.Add(score.AssetName);
        }

        // Sorted so that the asserts do not depend on load order; this result says which bundles
        // were loaded, not which came first.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static string Text(string id) => Tallowick.Localization.Localization.Get(id);

    /// <summary>
    /// Reads the list from disk, since that is what the next start will go by.
    /// </summary>
    private List<(string, uint)> Versions()
    {
        var list = AssetList.FromJson(File.ReadAllText(Path.Combine(data, AssetList.FILE_NAME)));
        return [.. list.list.OrderBy(entry => entry.path, StringComparer.Ordinal).Select(entry => (entry.path, entry.version))];
    }

    private TestWorld Start(string? address)
    {
        var test = new TestWorld(data, content);
        Manager(test, address);
        // Ends on success, on a reported failure or after 3000 steps. The short sleep gives
        // downloads and file work outside the step time to finish, and a failure is then caught by
        // the assert below.
        for (var i = 0; i < 3000 && !AssetManager.AssetsReady && AssetManager.StartupFailure is null; i++)
        {
            test.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(AssetManager.AssetsReady, "the assets never became ready");
        return test;
    }

    private static void Manager(TestWorld test, string? address)
    {
        // These settings must be in place before the first Step, because that is when the manager
        // starts; adding the core object does not start it yet.
        var manager = test.AddCoreObject().GetComponent<AssetManager>()!;
        manager.useAssetBundles = true;
        // A null address stands for playing without the service, so the base URL is then left
        // empty.
        manager.forceOffline = address is null;
        manager.baseURL = address ?? string.Empty;
    }

    private void Ship(string name, byte[] bundle)
    {
        var folder = Directory.CreateDirectory(Path.Combine(content, "bundles", "Desktop")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), bundle);
    }

    /// <summary>
    /// Adds to the list already in the folder, so bundles offered earlier stay listed; offering a
    /// name again overwrites its file and version.
    /// </summary>
    private void Offer(string name, uint version, byte[] bundle)
    {
        var folder = Directory.CreateDirectory(Path.Combine(service, "bundles", "Desktop")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), bundle);
        var file = Path.Combine(folder, AssetList.FILE_NAME);
        var list = File.Exists(file) ? AssetList.FromJson(File.ReadAllText(file)) : new AssetList();
        list.SetVersion(name, version);
        File.WriteAllText(file, list.ToJson());
    }

    /// <summary>
    /// Changes only the manifest's version in the shared list, so it can be called before or after
    /// Offer without losing bundle versions.
    /// </summary>
    private void OfferManifest(uint version, string manifest)
    {
        var folder = Directory.CreateDirectory(Path.Combine(service, "bundles", "Desktop")).FullName;
        File.WriteAllBytes(Path.Combine(folder, "Desktop"), Zip(("AssetBundleManifest.json", manifest)));
        var file = Path.Combine(folder, AssetList.FILE_NAME);
        var list = File.Exists(file) ? AssetList.FromJson(File.ReadAllText(file)) : new AssetList();
        list.manifestVersion = version;
        File.WriteAllText(file, list.ToJson());
    }

    /// <summary>
    /// The searched text includes the closing quote and brace, so only the value is replaced. A
    /// plain search for GREETING would also hit the key STR_GREETING.
    /// </summary>
    private static string Texts(string greeting) =>
        """{"type": "Localization", "assets": [{"name": "English", "id": 6001, "localizedStrings": {"STR_GREETING": "GREETING"}}]}""".Replace("GREETING\"}", greeting + "\"}", StringComparison.Ordinal);

    /// <summary>
    /// The doubled dollar sign leaves single braces as literal JSON, and only double braces insert
    /// a value.
    /// </summary>
    private static byte[] Items(string name, int id) =>
        Zip(("scores.json", $$"""{"type": "Score", "assets": [{"name": "{{name}}", "id": {{id}}}]}"""));

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive has to be disposed before the bytes are taken, because that is when the ZIP
        // directory is written; leaveOpen keeps the buffer from being closed with it.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // Disposed at the end of each turn, since an archive being created allows only one
                // open entry at a time. The encoding writes no byte order mark ahead of the JSON.
                using var writer = new StreamWriter(archive.CreateEntry(name).Open(), new UTF8Encoding(false));
                writer.Write(text);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>Real sockets, with one byte of the named file's answers changed on the way.</summary>
    private sealed class Corrupting(string path) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken);
            // Other files, and answers without a full body such as 304 or 404, pass through
            // untouched, so only the named bundle is damaged.
            if (request.RequestUri!.AbsolutePath != path || response.StatusCode != HttpStatusCode.OK)
            {
                return response;
            }

            var bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken);
            // Flipping the bits changes the byte whatever its value, while the length stays the
            // same, so a length check alone would not notice.
            bytes[^1] ^= 0xFF;
            response.Content = new ByteArrayContent(bytes);
            return response;
        }
    }
}
