namespace Tallowick;

/// <summary>One row of a leaderboard as the displays read it.</summary>
public interface ILeaderboardEntry
{
    string? PlayerId { get; }

    /// <summary>1 for the best row.</summary>
    int PlayerRank { get; }

    string? PlayerNickname { get; }

    string PlayerScore { get; }
}
