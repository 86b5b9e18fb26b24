namespace Tallowick.Backend;

/// <summary>Where a leaderboard's data stands, so a screen can say it is loading, offline or failed instead of spinning.</summary>
public enum LeaderboardFetchState
{
    /// <summary>Nothing asked yet.</summary>
    Idle = 0,
    Loading = 1,
    Ready = 2,

    /// <summary>The service answered with an error or could not be reached.</summary>
    Failed = 3,

    /// <summary>No service or no signed-in player: nothing was asked.</summary>
    Offline = 4,
}
