namespace Pellam.Backend.Ads;

/// <summary>How the network treats one ad unit: how long it takes to answer, how often it fills, fails to answer, or refuses a show.</summary>
public sealed record AdUnitBehaviour
{
    public static readonly AdUnitBehaviour Default = new();

    /// <summary>Milliseconds before a fill request is answered.</summary>
    public int LoadDelayMs { get; init; }

    /// <summary>The share of requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>The share of requests answered with an error (503), 0 to 1.</summary>
    public double FailureRate { get; init; }

    /// <summary>The share of shows (impressions) refused with an error (503), 0 to 1.</summary>
    public double ShowFailureRate { get; init; }
}
