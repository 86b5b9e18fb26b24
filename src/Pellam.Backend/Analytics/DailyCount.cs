namespace Pellam.Backend.Analytics;

/// <summary>How often one event (or screen) was reported on one UTC day.</summary>
public sealed record DailyCount(string Kind, string Name, string Day, long Count);
