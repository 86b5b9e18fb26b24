namespace Tallowick;

/// <summary>What the leaderboard displays show: rows best first, the player's own row, prize tiers and the season's end.</summary>
public interface ILeaderboardData
{
    event Action onUpdate;

    /// <summary>The player's own row.</summary>
    ILeaderboardEntry? PlayerHighScore { get; }

    /// <summary>Best first; null until data arrived.</summary>
    IReadOnlyList<ILeaderboardEntry>? LeaderboardEntries { get; }

    IReadOnlyList<ILeaderboardPrize>? LeaderboardPrizes { get; }

    /// <summary>Shown for a row without a nickname.</summary>
    string DefaultName { get; }

    /// <summary>When the season ends (UTC), if it does.</summary>
    DateTime? EndDateTime { get; }

    string DisplayName { get; }
}
