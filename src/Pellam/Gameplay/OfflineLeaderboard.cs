/// <summary>The leaderboard until the online one exists: statistics go nowhere.</summary>
public sealed class OfflineLeaderboard : ILeaderboardService
{
    public static readonly OfflineLeaderboard Instance = new();

    private OfflineLeaderboard()
    {
    }

    public void UpdatePlayerStats(IReadOnlyDictionary<string, int> stats)
    {
    }
}
