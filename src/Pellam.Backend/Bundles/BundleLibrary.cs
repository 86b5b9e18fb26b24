using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;
using Tallowick.Backend.Content;

namespace Pellam.Backend.Bundles;

/// <summary>
/// The content the game downloads, from the data folder: under "bundles/PLATFORM/" the version list
/// "AssetList.json" that the maker writes and the bundle files it names; under "images/" pictures. The list
/// is served with each bundle's SHA-256 digest, worked out from the file (again whenever the file changes),
/// so the game can refuse a bundle damaged or changed on the way. Names that could leave these folders are
/// refused.
/// </summary>
public sealed class BundleLibrary(IOptions<BackendOptions> options, ILogger<BundleLibrary> log)
{
    public const string BUNDLES_FOLDER = "bundles";
    public const string IMAGES_FOLDER = "images";

    private readonly string dataFolder = Path.GetFullPath(options.Value.Data ?? BackendOptions.DefaultDataFolder);
    private readonly ConcurrentDictionary<string, (DateTime Written, long Length, string Digest)> digests = new(StringComparer.Ordinal);

    public string BundlesRoot => Path.Combine(dataFolder, BUNDLES_FOLDER);

    public string ImagesRoot => Path.Combine(dataFolder, IMAGES_FOLDER);

    /// <summary>The version list of <paramref name="platform"/> with digests, or null when it has none.</summary>
    public async Task<AssetList?> ListAsync(string platform, CancellationToken cancellation)
    {
        if (BundlePaths.Resolve(BundlesRoot, platform) is not { } folder || BundlePaths.Resolve(folder, AssetList.FILE_NAME) is not { } file || !File.Exists(file))
        {
            return null;
        }

        AssetList list;
        try
        {
            list = AssetList.FromJson(await File.ReadAllTextAsync(file, cancellation));
        }
        catch (System.Text.Json.JsonException exception)
        {
            log.LogWarning("The bundle list {File} is not used: {Reason}", file, exception.Message);
            return null;
        }

        var manifest = BundlePaths.Resolve(folder, platform);
        var served = new AssetList
        {
            manifestVersion = list.manifestVersion,
            manifestSha256 = manifest is not null && File.Exists(manifest) ? await DigestAsync(manifest, cancellation) : null,
        };
        foreach (var entry in list.list)
        {
            if (BundlePaths.Resolve(folder, entry.path) is not { } bundle)
            {
                log.LogWarning("The bundle list {File} names {Path}, which is not a valid bundle name; it is left out", file, entry.path);
                continue;
            }

            served.list.Add(new AssetBundleInformation
            {
                path = entry.path,
                variant = BundlePaths.Variant(entry.path),
                version = entry.version,
                sha256 = File.Exists(bundle) ? await DigestAsync(bundle, cancellation) : null,
            });
        }

        return served;
    }

    /// <summary>The file of bundle <paramref name="path"/> of <paramref name="platform"/>; null when the name is refused.</summary>
    public string? BundleFile(string platform, string path) =>
        BundlePaths.Resolve(BundlesRoot, platform) is { } folder ? BundlePaths.Resolve(folder, path) : null;

    public string? ImageFile(string name) => BundlePaths.Resolve(ImagesRoot, name);

    private async Task<string> DigestAsync(string file, CancellationToken cancellation)
    {
        var info = new FileInfo(file);
        if (digests.TryGetValue(file, out var known) && known.Written == info.LastWriteTimeUtc && known.Length == info.Length)
        {
            return known.Digest;
        }

        await using var stream = File.OpenRead(file);
        var digest = Convert.ToHexStringLower(await SHA256.HashDataAsync(stream, cancellation));
        digests[file] = (info.LastWriteTimeUtc, info.Length, digest);
        return digest;
    }
}
