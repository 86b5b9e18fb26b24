using Tallowick.Backend;

/// <summary>Posts the run's statistics to the game's service; the answer changes nothing in the run.</summary>
public sealed class BackendLeaderboard : ILeaderboardService
{
    public static readonly BackendLeaderboard Instance = new();

    private BackendLeaderboard()
    {
    }

    public void UpdatePlayerStats(IReadOnlyDictionary<string, int> stats) =>
        CloudFunction.Instance?.UpdatePlayerStats(stats, null, null);
}
