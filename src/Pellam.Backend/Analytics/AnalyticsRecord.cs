namespace Pellam.Backend.Analytics;

/// <summary>One event or screen as the game reported it, checked.</summary>
public sealed record AnalyticsRecord(string Kind, string Name, string? Parameters, long OccurredAt);
