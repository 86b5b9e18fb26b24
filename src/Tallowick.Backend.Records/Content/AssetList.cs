using System.Buffers;
using System.Text;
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

    // Read and written member by member, as the stored settings are: the list is read and written in the game's
    // first frame, where the serializer's own start-up would cost more than the rest of the frame.
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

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

    public string ToJson()
    {
        var output = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(output, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("manifestVersion", manifestVersion);
            if (manifestSha256 is not null)
            {
                writer.WriteString("manifestSha256", manifestSha256);
            }

            writer.WriteStartArray("list");
            foreach (var entry in list)
            {
                writer.WriteStartObject();
                writer.WriteString("path", entry.path);
                writer.WriteString("variant", entry.variant);
                writer.WriteNumber("version", entry.version);
                if (entry.sha256 is not null)
                {
                    writer.WriteString("sha256", entry.sha256);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    /// <summary>
    /// Reads the file's JSON; text that is not such a list fails with a <see cref="JsonException"/>. Members it
    /// does not know are skipped; null entries are dropped.
    /// </summary>
    public static AssetList FromJson(string json)
    {
        using var document = JsonDocument.Parse(json, ReadOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The bundle version list is not an object.");
        }

        var read = new AssetList
        {
            manifestVersion = Number(root, "manifestVersion"),
            manifestSha256 = Text(root, "manifestSha256"),
        };
        if (root.TryGetProperty("list", out var entries) && entries.ValueKind != JsonValueKind.Null)
        {
            if (entries.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("The bundle version list's \"list\" is not an array.");
            }

            foreach (var item in entries.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new JsonException("An entry of the bundle version list is not an object.");
                }

                read.list.Add(new AssetBundleInformation
                {
                    path = Text(item, "path") ?? string.Empty,
                    variant = Text(item, "variant") ?? string.Empty,
                    version = Number(item, "version"),
                    sha256 = Text(item, "sha256"),
                });
            }
        }

        return read;
    }

    private static uint Number(JsonElement owner, string member)
    {
        if (!owner.TryGetProperty(member, out var value))
        {
            return 0;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out var number)
            ? number
            : throw new JsonException($"\"{member}\" in the bundle version list is not a version number.");
    }

    private static string? Text(JsonElement owner, string member)
    {
        if (!owner.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new JsonException($"\"{member}\" in the bundle version list is not text.");
    }
}
