/*
 * Checks what the service serves from its data folder: remote-config.json as /config, bundles with
 * their AssetList.json, and images. The tests write files straight into that folder while the
 * backend runs and then request them, so they also show that changes are picked up without a
 * restart. Requests with escaping paths must be refused without revealing a secret file. Zip
 * builds small bundles in memory, and Values fetches the current configuration. The rule for
 * bundle names is also tested directly, without a backend.
 */
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Pellam.Backend.Tests.Support;
using Tallowick.Backend.Content;

namespace Pellam.Backend.Tests.Service;

/// <summary>The remote configuration file, the bundle list with its digests, bundles and images.</summary>
public sealed class ContentServiceTests
{
    [Fact]
    public async Task The_configuration_follows_its_file_and_keeps_the_last_good_values_over_a_broken_edit()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var http = backend.CreateClient();
        var file = Path.Combine(backend.DataFolder!, "remote-config.json");

        // No file exists yet, and that means an empty set of values, not an error.
        Assert.Equal("{}", (await Values(http)).ToJsonString());

        // The comment inside the JSON is deliberate: the file is edited by hand, and comments must
        // not make it invalid.
        await File.WriteAllTextAsync(file, """{ "FreeGiftTimerPunch": 90, /* minutes off the first gift */ "WelcomeNotice": [] }""", TestContext.Current.CancellationToken);
        Assert.Equal(90, (int)(await Values(http))["FreeGiftTimerPunch"]!);

        // The new content replaces the old as a whole and must show on the very next request.
        await File.WriteAllTextAsync(file, """{ "FreeGiftTimerPunch": 30, "Extra": true }""", TestContext.Current.CancellationToken);
        var changed = await Values(http);
        Assert.Equal((30, true), ((int)changed["FreeGiftTimerPunch"]!, (bool)changed["Extra"]!));

        // The text breaks off after the colon, like a half-saved edit. The service must go on
        // answering with the 30 it read before.
        await File.WriteAllTextAsync(file, """{ "FreeGiftTimerPunch": """, TestContext.Current.CancellationToken);
        Assert.Equal(30, (int)(await Values(http))["FreeGiftTimerPunch"]!);

        // A deleted file is treated differently from a broken one: the last good values are
        // dropped and the answer is empty again.
        File.Delete(file);
        Assert.Equal("{}", (await Values(http)).ToJsonString());
    }

    [Fact]
    public async Task The_bundle_list_names_each_bundle_with_the_digest_of_the_file_served()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var http = backend.CreateClient();
        var folder = Directory.CreateDirectory(Path.Combine(backend.DataFolder!, "bundles", "Desktop")).FullName;
        var bundle = Zip(("texts.json", "{}"));
        await File.WriteAllBytesAsync(Path.Combine(folder, "texts.patch"), bundle, TestContext.Current.CancellationToken);
        // The file named like its folder holds the bundle manifest. With it in place the served
        // list must carry a manifestSha256.
        await File.WriteAllBytesAsync(Path.Combine(folder, "Desktop"), Zip(("AssetBundleManifest.json", """{"bundles":[{"name":"texts.patch"}]}""")), TestContext.Current.CancellationToken);
        // One good entry, one that climbs out of the folder and one without a file. The served
        // list drops the second and keeps the third.
        await File.WriteAllTextAsync(Path.Combine(folder, "AssetList.json"), """
            { "manifestVersion": 2, "list": [
                { "path": "texts.patch", "variant": "", "version": 4 },
                { "path": "../../pellam.db", "version": 1 },
                { "path": "missing", "version": 1 } ] }
            """, TestContext.Current.CancellationToken);

        var list = AssetList.FromJson(await http.GetStringAsync("/bundles/Desktop/AssetList.json", TestContext.Current.CancellationToken));
        Assert.Equal(2u, list.manifestVersion);
        Assert.NotNull(list.manifestSha256);
        Assert.Equal(["texts.patch", "missing"], list.list.Select(entry => entry.path));
        var texts = list.Find("texts.patch");
        // The variant is empty in the file but served as ".patch", the extension of the name. The
        // digest is the lower-case hex SHA-256 of the bytes on disk.
        Assert.Equal((".patch", 4u, Convert.ToHexStringLower(SHA256.HashData(bundle))), (texts.variant, texts.version, texts.sha256));
        // A listed bundle whose file is absent stays in the list without a digest, so a client can
        // tell the two cases apart.
        Assert.Null(list.Find("missing").sha256);
        Assert.Equal(bundle, await http.GetByteArrayAsync("/bundles/Desktop/texts.patch", TestContext.Current.CancellationToken));

        // A changed file gets its new digest.
        var changed = Zip(("texts.json", """{"type":"Key","assets":[]}"""));
        await File.WriteAllBytesAsync(Path.Combine(folder, "texts.patch"), changed, TestContext.Current.CancellationToken);
        // Two writes in quick succession could carry the same time stamp. Moving it a minute ahead
        // makes the file differ by time as well as by content.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "texts.patch"), DateTime.UtcNow.AddMinutes(1));
        var again = AssetList.FromJson(await http.GetStringAsync("/bundles/Desktop/AssetList.json", TestContext.Current.CancellationToken));
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(changed)), again.Find("texts.patch").sha256);
    }

    /// <summary>
    /// The slashes, dots and backslashes are percent-encoded (%2F, %2E, %5C), so the climb shows
    /// only once the path is decoded. The last two cases are an absolute path and an empty segment.
    /// </summary>
    [Theory]
    [InlineData("/bundles/Desktop/..%2F..%2Fpellam.db")]
    [InlineData("/bundles/Desktop/%2E%2E/admin.key")]
    [InlineData("/bundles/..%2F/signing.key")]
    [InlineData("/bundles/Desktop/a%5C..%5C..%5Cadmin.key")]
    [InlineData("/images/..%2Fadmin.key")]
    [InlineData("/images/%2Fetc%2Fpasswd")]
    [InlineData("/images/a//b.png")]
    public async Task A_name_that_would_leave_the_content_folders_is_refused(string path)
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var http = backend.CreateClient();
        using var answer = await http.GetAsync(path, TestContext.Current.CancellationToken);
        // Either status will do, as a path may be rejected as malformed or simply match nothing.
        Assert.Contains(answer.StatusCode, new[] { HttpStatusCode.BadRequest, HttpStatusCode.NotFound });
        var text = await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        // The status alone would not prove that nothing leaked, so the body is compared with the
        // real admin key. It must also be the service's JSON error.
        Assert.DoesNotContain(await File.ReadAllTextAsync(Path.Combine(backend.DataFolder!, "admin.key"), TestContext.Current.CancellationToken), text);
        Assert.Contains("\"error\"", text);
    }

    [Fact]
    public async Task Images_are_served_with_their_type_and_a_missing_one_is_not_found()
    {
        await using var backend = await BackendFactory.CreateAsync(Engine.Sqlite);
        using var http = backend.CreateClient();
        var folder = Directory.CreateDirectory(Path.Combine(backend.DataFolder!, "images", "notices")).FullName;
        // Seven bytes are no complete PNG, which is enough here: the file must come back byte for
        // byte with the type image/png.
        byte[] picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
        await File.WriteAllBytesAsync(Path.Combine(folder, "winter.png"), picture, TestContext.Current.CancellationToken);

        using var found = await http.GetAsync("/images/notices/winter.png", TestContext.Current.CancellationToken);
        Assert.Equal("image/png", found.Content.Headers.ContentType?.MediaType);
        Assert.Equal(picture, await found.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
        using var missing = await http.GetAsync("/images/notices/summer.png", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    /// <summary>
    /// Valid names consist of plain segments joined by single forward slashes. Refused are empty
    /// names, "." and ".." segments, a leading or trailing slash, backslashes, a drive prefix and
    /// letters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("texts.patch", true)]
    [InlineData("ui/hud-2.json", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/../b", false)]
    [InlineData("./a", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\\b", false)]
    [InlineData("a/", false)]
    [InlineData("C:x", false)]
    [InlineData("ünï", false)]
    public void Bundle_names_are_plain_relative_paths(string name, bool valid) => Assert.Equal(valid, BundlePaths.IsValid(name));

    /// <summary>
    /// Entries are written in the order given, each as UTF-8 text.
    /// </summary>
    internal static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive must be closed before the buffer is read, because the zip directory is
        // written on closing. Without leaveOpen that would close the buffer too.
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // Disposed in each round, since an archive in Create mode allows only one open
                // entry at a time.
                using var writer = new StreamWriter(archive.CreateEntry(name).Open());
                writer.Write(text);
            }
        }

        return buffer.ToArray();
    }

    private static async Task<JsonObject> Values(HttpClient http) =>
        (JsonObject)JsonNode.Parse(await http.GetStringAsync("/config", TestContext.Current.CancellationToken))!["values"]!;
}
