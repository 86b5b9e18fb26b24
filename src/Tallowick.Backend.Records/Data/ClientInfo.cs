/*
 * Carries the client's app, device and game details as one JSON object with snake_case names.
 * Reading and writing both go through RecordJson with the same ClientInfoConverter.Settings, so
 * the two directions agree. Null properties are left out when written: with only GameSlug set, the
 * object holds just game_slug.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>What the client tells the backend about itself on every call; sent, never received.</summary>
public sealed class ClientInfo
{
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("app_bundle_id")]
    public string? AppBundleId { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("app_version")]
    public string? AppVersion { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("device_id")]
    public string? DeviceId { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("device_os_version")]
    public string? DeviceOsVersion { get; set; }

    /// <summary>
    /// A converter named on the property takes precedence over one in the serializer options, so
    /// the platform keeps its JSON form under other settings too.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("device_platform")]
    [JsonConverter(typeof(DevicePlatformConverter))]
    public DevicePlatform? DevicePlatform { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("game_slug")]
    public string? GameSlug { get; set; }

    public static ClientInfo? FromJson(string json) => RecordJson.Read<ClientInfo>(json, ClientInfoConverter.Settings);
}

/// <summary>Writes a <see cref="ClientInfo"/> with its record settings.</summary>
public static class ClientInfoSerialize
{
    /// <summary>
    /// As an extension method it can be called on a null reference, which is passed on to
    /// RecordJson.Write.
    /// </summary>
    public static string ToJson(this ClientInfo? self) => RecordJson.Write(self, ClientInfoConverter.Settings);
}

/// <summary>The JSON settings of <see cref="ClientInfo"/>.</summary>
public static class ClientInfoConverter
{
    /// <summary>
    /// Built once with the platform converter and kept static, so calls reuse the serializer's
    /// cached type metadata.
    /// </summary>
    public static readonly JsonSerializerOptions Settings = RecordJson.Create(DevicePlatformConverter.Singleton);
}
