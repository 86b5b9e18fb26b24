using System.Text.Json.Serialization;

namespace Pellam.Backend.Leaderboards;

/// <summary>
/// One season of one leaderboard as "get_leaderboard" answers it: the members of the Leaderboard record,
/// with the rows and prize tiers as JSON made beforehand, so the hundred shared rows are not written again
/// for every caller.
/// </summary>
[JsonConverter(typeof(LeaderboardViewWriter))]
public sealed class LeaderboardView
{
    public required DateTimeOffset EntriesGeneratedAt { get; init; }

    public required bool IsFinalised { get; init; }

    public required long LeaderboardMaxEntries { get; init; }

    public required string LeaderboardSlug { get; init; }

    public required DateTimeOffset SeasonEndsAt { get; init; }

    public required long SeasonNumber { get; init; }

    public required DateTimeOffset SeasonStartsAt { get; init; }

    public required string StatsName { get; init; }

    /// <summary>A JSON array of leaderboard entries, shared by every caller while the top rows are cached.</summary>
    public required byte[] EntriesJson { get; init; }

    /// <summary>The caller's own entry (one JSON object) written after the shared ones, or null.</summary>
    public byte[]? OwnEntryJson { get; init; }

    /// <summary>A JSON array of prize tiers.</summary>
    public required byte[] PrizesJson { get; init; }
}
