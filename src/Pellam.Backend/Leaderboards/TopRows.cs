namespace Pellam.Backend.Leaderboards;

/// <summary>
/// The ranked top rows of one season, their JSON (an array of leaderboard entries, made once and sent to
/// every caller), when they were read, and until when they are served again.
/// </summary>
public sealed record TopRows(IReadOnlyList<RankedRow> Rows, byte[] EntriesJson, DateTimeOffset GeneratedAt, DateTimeOffset ValidUntil)
{
    /// <summary>The season's ranks as they stood when the rows were read.</summary>
    public SeasonRanks Ranks { get; init; } = SeasonRanks.Empty;
}
