using System.Text.Json.Serialization;

namespace Tallowick.Backend.Content;

/// <summary>One bundle of an <see cref="AssetList"/>.</summary>
public sealed class AssetBundleInformation
{
    /// <summary>The bundle's name as the manifest gives it.</summary>
    [JsonPropertyName("path")]
    public string path { get; set; } = string.Empty;

    /// <summary>The name's extension including the dot ("" when none); ".patch" marks a patch bundle.</summary>
    [JsonPropertyName("variant")]
    public string variant { get; set; } = string.Empty;

    [JsonPropertyName("version")]
    public uint version { get; set; }

    /// <summary>The bundle file's SHA-256 digest as lower-case hex; null in lists that do not know it.</summary>
    [JsonPropertyName("sha256")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? sha256 { get; set; }
}
