namespace Pellam.Backend.Leaderboards;

/// <summary>One season of one leaderboard, times in Unix milliseconds.</summary>
public sealed class Season
{
    public string LeaderboardSlug { get; init; } = "";

    public long SeasonNumber { get; init; }

    public long StartsAt { get; init; }

    public long EndsAt { get; init; }

    public long Finalised { get; init; }

    public bool IsFinalised => Finalised != 0;
}
