using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Backend.Content;

/// <summary>
/// The bundle version file "AssetList.json": the manifest's version and each bundle's version, extension
/// and SHA-256 digest. The device keeps one (the versions it holds) and the service serves one (the
/// versions it offers).
/// </summary>
public sealed class AssetList
{
    public const string FILE_NAME = "AssetList.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [JsonPropertyName("manifestVersion")]
    public uint manifestVersion { get; set; }

    /// <summary>The manifest bundle's SHA-256 digest as lower-case hex; null in lists that do not know it.</summary>
    [JsonPropertyName("manifestSha256")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? manifestSha256 { get; set; }

    [JsonPropertyName("list")]
    public List<AssetBundleInformation> list { get; set; } = [];

    /// <summary>The entry for <paramref name="path"/>, else a new unlisted one (version 0, the path's extension).</summary>
    public AssetBundleInformation Find(string path)
    {
        foreach (var entry in list)
        {
            if (string.Equals(entry.path, path, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return new AssetBundleInformation { path = path, variant = BundlePaths.Variant(path), version = 0 };
    }

    /// <summary>Updates the entry for <paramref name="path"/>, or appends one with that version.</summary>
    public void SetVersion(string path, uint version, string? sha256 = null)
    {
        foreach (var entry in list)
        {
            if (string.Equals(entry.path, path, StringComparison.Ordinal))
            {
                entry.version = version;
                entry.sha256 = sha256 ?? entry.sha256;
                return;
            }
        }

        list.Add(new AssetBundleInformation { path = path, variant = BundlePaths.Variant(path), version = version, sha256 = sha256 });
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Reads the file's JSON; text that is not such a list fails with a <see cref="JsonException"/>.</summary>
    public static AssetList FromJson(string json)
    {
        var list = JsonSerializer.Deserialize<AssetList>(json, Options) ?? throw new JsonException("The bundle version list is null.");
        list.list ??= [];
        list.list.RemoveAll(static entry => entry is null);
        return list;
    }
}
