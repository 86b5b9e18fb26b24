using System.IO.Compression;
using System.Text;
using Engine.Core;

namespace Tallowick.Assets.Bundles;

/// <summary>
/// One bundle: a zip archive of data asset files (the JSON format of the content folder) and, in the
/// manifest bundle, the manifest. The archive is read whole and checked on the way: too many entries, an
/// entry that unpacks too large, or a name that is not a plain relative path refuse the bundle.
/// </summary>
public sealed class AssetBundle
{
    public const int MAX_ENTRIES = 1000;
    public const long MAX_UNPACKED_BYTES = 16L * 1024 * 1024;

    private readonly List<KeyValuePair<string, string>> files;

    private AssetBundle(string name, List<KeyValuePair<string, string>> files)
    {
        Name = name;
        this.files = files;
    }

    /// <summary>The bundle's name as the manifest gives it.</summary>
    public string Name { get; }

    /// <summary>The JSON files, by entry name, in entry-name order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Files => files;

    /// <summary>The text of entry <paramref name="entry"/>, or null.</summary>
    public string? Find(string entry)
    {
        foreach (var (key, text) in files)
        {
            if (string.Equals(key, entry, StringComparison.Ordinal))
            {
                return text;
            }
        }

        return null;
    }

    /// <summary>The bundle in <paramref name="bytes"/>; fails with an <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static AssetBundle Read(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var files = new List<KeyValuePair<string, string>>();
        long unpacked = 0;
        using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count > MAX_ENTRIES)
        {
            throw new InvalidDataException($"the bundle {name} has more than {MAX_ENTRIES} entries");
        }

        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }

            if (!Backend.Content.BundlePaths.IsValid(entry.FullName))
            {
                throw new InvalidDataException($"the bundle {name} holds the entry '{entry.FullName}', which is not a plain relative name");
            }

            if (!entry.FullName.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            using var stream = entry.Open();
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Counted as it unpacks: the sizes an archive declares may lie.
                unpacked += read;
                if (unpacked > MAX_UNPACKED_BYTES)
                {
                    throw new InvalidDataException($"the bundle {name} unpacks to more than {MAX_UNPACKED_BYTES} bytes");
                }

                buffer.Write(chunk, 0, read);
            }

            files.Add(new KeyValuePair<string, string>(entry.FullName, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length)));
        }

        files.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new AssetBundle(name, files);
    }

    /// <summary>The data assets of the bundle's JSON files (the manifest excepted), loaded with <paramref name="types"/>.</summary>
    public List<DataAsset> LoadAllAssets(AssetTypeRegistry types)
    {
        var assets = new List<KeyValuePair<string, string>>(files.Count);
        foreach (var file in files)
        {
            if (file.Key != BundleManifest.ENTRY_NAME)
            {
                assets.Add(new KeyValuePair<string, string>(Name + "/" + file.Key, file.Value));
            }
        }

        return DataAssetLoader.LoadTexts(assets, types);
    }
}
