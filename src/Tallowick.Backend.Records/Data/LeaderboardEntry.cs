using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>One row of a leaderboard.</summary>
public sealed class LeaderboardEntry : ILeaderboardEntry
{
    /// <summary>1 for the best row; equal values share a rank.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("rank")]
    public long? Rank { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("scored_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? ScoredAt { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("stats_value")]
    public double? StatsValue { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("user_id")]
    public string? UserId { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("user_nickname")]
    public string? UserNickname { get; set; }

    [JsonIgnore]
    public string? PlayerId => UserId;

    /// <summary>The rank, or -1 for a row the backend did not rank.</summary>
    [JsonIgnore]
    public int PlayerRank => Rank is { } rank ? (int)Math.Clamp(rank, int.MinValue, int.MaxValue) : -1;

    [JsonIgnore]
    public string? PlayerNickname => UserNickname;

    [JsonIgnore]
    public string PlayerScore => StatsValue is { } value ? value.ToString("G", CultureInfo.CurrentCulture) : "0";

    public static LeaderboardEntry? FromJson(string json) => RecordJson.Read<LeaderboardEntry>(json, LeaderboardEntryConverter.Settings);
}

/// <summary>Writes a <see cref="LeaderboardEntry"/> with its record settings.</summary>
public static class LeaderboardEntrySerialize
{
    public static string ToJson(this LeaderboardEntry? self) => RecordJson.Write(self, LeaderboardEntryConverter.Settings);
}

/// <summary>The JSON settings of <see cref="LeaderboardEntry"/>.</summary>
public static class LeaderboardEntryConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
