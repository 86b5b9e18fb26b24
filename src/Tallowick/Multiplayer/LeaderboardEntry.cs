namespace Tallowick.Multiplayer;

/// <summary>A row written by code rather than received.</summary>
public sealed class LeaderboardEntry : ILeaderboardEntry
{
    public string? PlayerId { get; set; }

    public int PlayerRank { get; set; }

    public string? PlayerNickname { get; set; }

    public string PlayerScore { get; set; } = "0";
}
