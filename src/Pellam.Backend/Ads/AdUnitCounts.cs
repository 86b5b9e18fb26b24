namespace Pellam.Backend.Ads;

/// <summary>What one ad unit has seen so far.</summary>
public sealed record AdUnitCounts(long Requests, long Fills, long Impressions, long Clicks);
