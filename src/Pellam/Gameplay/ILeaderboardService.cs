/// <summary>Posts the player's statistics to the online leaderboard.</summary>
public interface ILeaderboardService
{
    /// <summary>Starts posting <paramref name="stats"/> (statistic name to value); the caller does not wait for the answer.</summary>
    void UpdatePlayerStats(IReadOnlyDictionary<string, int> stats);
}
