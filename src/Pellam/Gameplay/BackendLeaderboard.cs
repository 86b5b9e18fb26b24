using Tallowick.Backend;

/// <summary>Posts the run's statistics to the game's service; the answer changes nothing in the run.</summary>
public sealed class BackendLeaderboard : ILeaderboardService
{
    public static readonly BackendLeaderboard Instance = new();

    private BackendLeaderboard()
    {
    }

    /// <summary>Posts through the leaderboard manager, so the player's bests follow each answer.</summary>
    public void UpdatePlayerStats(IReadOnlyDictionary<string, int> stats) =>
        LeaderboardManager.Instance?.UpdatePlayerStats(stats, null, null);
}
