using System.Text.Json.Serialization;
using Pellam.Backend.Leaderboards;

namespace Pellam.Backend.Functions.Game;

/// <summary>The answer of "get_leaderboard", written as the GetLeaderboardReturnData record.</summary>
public sealed class LeaderboardAnswer
{
    [JsonPropertyName("current")]
    public Dictionary<string, LeaderboardView> Current { get; } = [];

    [JsonPropertyName("previous")]
    public Dictionary<string, LeaderboardView> Previous { get; } = [];
}
