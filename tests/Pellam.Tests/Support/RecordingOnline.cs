namespace Pellam.Tests.Support;

/// <summary>A signed-in account with a leaderboard and cloud save that record what they were asked, and when.</summary>
public sealed class RecordingOnline(Func<string> snapshot) : IAccountStatus, ILeaderboardService, ICloudSave
{
    public bool IsLoggedIn { get; set; } = true;

    public bool FailLeaderboard { get; set; }

    /// <summary>Each call with the snapshot taken at the moment of the call.</summary>
    public List<string> Calls { get; } = [];

    public void UpdatePlayerStats(IReadOnlyDictionary<string, int> stats)
    {
        if (FailLeaderboard)
        {
            throw new InvalidOperationException("The leaderboard is down.");
        }

        foreach (var (name, value) in stats)
        {
            Calls.Add($"stats {name}={value} [{snapshot()}]");
        }
    }

    public void SavePlayerDataToServer(bool forceUpdate) => Calls.Add($"save force={forceUpdate} [{snapshot()}]");

    public void Attach(GameController controller)
    {
        controller.Account = this;
        controller.Leaderboard = this;
        controller.CloudSave = this;
    }
}
