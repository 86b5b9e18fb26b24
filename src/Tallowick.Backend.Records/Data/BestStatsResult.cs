using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>The player's best value of one statistic in one leaderboard.</summary>
public sealed class BestStatsResult
{
    /// <summary>The last update improved the best.</summary>
    [JsonPropertyName("is_new_best")]
    public bool IsNewBest { get; set; }

    [JsonPropertyName("leaderboard_slug")]
    public string? LeaderboardSlug { get; set; }

    [JsonPropertyName("scored_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset ScoredAt { get; set; }

    [JsonPropertyName("stats_name")]
    public string? StatsName { get; set; }

    [JsonPropertyName("stats_value")]
    public double StatsValue { get; set; }

    public static BestStatsResult? FromJson(string json) => RecordJson.Read<BestStatsResult>(json, BestStatsResultConverter.Settings);
}

/// <summary>Writes a <see cref="BestStatsResult"/> with its record settings.</summary>
public static class BestStatsResultSerialize
{
    public static string ToJson(this BestStatsResult? self) => RecordJson.Write(self, BestStatsResultConverter.Settings);
}

/// <summary>The JSON settings of <see cref="BestStatsResult"/>.</summary>
public static class BestStatsResultConverter
{
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
