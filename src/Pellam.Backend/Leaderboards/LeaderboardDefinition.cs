using System.Text.Json.Serialization;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Leaderboards;

/// <summary>One leaderboard: the statistic it ranks, how many rows it shows and its prize tiers, best tier first.</summary>
public sealed class LeaderboardDefinition
{
    [JsonPropertyName("leaderboard_slug")]
    public string Slug { get; init; } = "";

    [JsonPropertyName("stats_name")]
    public string StatsName { get; init; } = "";

    [JsonPropertyName("max_entries")]
    public int MaxEntries { get; init; } = 100;

    [JsonPropertyName("prizes")]
    public List<PrizeConfig> Prizes { get; init; } = [];
}
