namespace Pellam.Backend.Leaderboards;

/// <summary>The ranked top rows of one season, when they were read, and until when they are served again.</summary>
public sealed record TopRows(IReadOnlyList<RankedRow> Rows, DateTimeOffset GeneratedAt, DateTimeOffset ValidUntil);
