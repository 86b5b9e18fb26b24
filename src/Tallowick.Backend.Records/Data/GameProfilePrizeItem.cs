using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>A prize the player has won and not yet acknowledged.</summary>
public sealed class GameProfilePrizeItem
{
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("created_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? CreatedAt { get; set; }

    /// <summary>The prize id; acknowledged by this id.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("last_updated_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? LastUpdatedAt { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("leaderboard_slug")]
    public string? LeaderboardSlug { get; set; }

    /// <summary>The asset name of the entity to award.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("object_id")]
    public string? ObjectId { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("object_name")]
    public string? ObjectName { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("season_number")]
    public long? SeasonNumber { get; set; }

    /// <summary>The amount of the object.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("value")]
    public double? Value { get; set; }

    /// <summary>The player's final row in the season that awarded the prize.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("leaderboard_entry")]
    public LeaderboardEntry? LeaderboardEntry { get; set; }

    public static GameProfilePrizeItem? FromJson(string json) => RecordJson.Read<GameProfilePrizeItem>(json, GameProfilePrizeItemConverter.Settings);
}

/// <summary>Writes a <see cref="GameProfilePrizeItem"/> with its record settings.</summary>
public static class GameProfilePrizeItemSerialize
{
    public static string ToJson(this GameProfilePrizeItem? self) => RecordJson.Write(self, GameProfilePrizeItemConverter.Settings);
}

/// <summary>The JSON settings of <see cref="GameProfilePrizeItem"/>.</summary>
public static class GameProfilePrizeItemConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
