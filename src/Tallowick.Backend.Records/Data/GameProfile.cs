using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>The player's profile on the backend; its extra data carries the cloud save.</summary>
public sealed class GameProfile
{
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("created_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? CreatedAt { get; set; }

    /// <summary>The cloud save document ("PlayerData", "AcknowledgedPrizes", ...).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("extra_data")]
    [JsonConverter(typeof(UntypedMapConverter))]
    public Dictionary<string, object?>? ExtraData { get; set; }

    /// <summary>The player's user id, equal to "user_id" of the player's leaderboard rows.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("last_updated_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? LastUpdatedAt { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("nickname")]
    public string? Nickname { get; set; }

    /// <summary>The version of the cloud save; it rises by one with every accepted write.</summary>
    [JsonIgnore]
    public int VersionNumber { get; set; }

    // An optional member: a JSON null leaves the version as it was instead of failing the decoding.
    [JsonInclude]
    [JsonPropertyName("version_number")]
    private int? VersionNumberMember
    {
        get => VersionNumber;
        set
        {
            if (value is { } version)
            {
                VersionNumber = version;
            }
        }
    }

    public static GameProfile? FromJson(string json) => RecordJson.Read<GameProfile>(json, GameProfileConverter.Settings);
}

/// <summary>Writes a <see cref="GameProfile"/> with its record settings.</summary>
public static class GameProfileSerialize
{
    public static string ToJson(this GameProfile? self) => RecordJson.Write(self, GameProfileConverter.Settings);
}

/// <summary>The JSON settings of <see cref="GameProfile"/>.</summary>
public static class GameProfileConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
