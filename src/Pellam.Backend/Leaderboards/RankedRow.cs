using Tallowick.Backend.Data;

namespace Pellam.Backend.Leaderboards;

/// <summary>A player's best in one season as read for ranking.</summary>
public sealed class RankedRow
{
    public string UserId { get; init; } = "";

    public long StatsValue { get; init; }

    public long ScoredAt { get; init; }

    public string? Nickname { get; init; }

    /// <summary>Set by the reader: 1 for the best; equal values share a rank.</summary>
    public long Rank { get; set; }

    public LeaderboardEntry ToEntry() => new()
    {
        Rank = Rank,
        ScoredAt = DateTimeOffset.FromUnixTimeMilliseconds(ScoredAt),
        StatsValue = StatsValue,
        UserId = UserId,
        UserNickname = Nickname,
    };
}
