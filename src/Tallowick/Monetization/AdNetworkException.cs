namespace Tallowick.Monetization;

/// <summary>An ad request the network refused, did not fill, or did not answer in time; the message is what callbacks report.</summary>
public sealed class AdNetworkException(string message, bool unreachable = false) : Exception(message)
{
    /// <summary>True when the network could not be reached at all.</summary>
    public bool Unreachable { get; } = unreachable;
}
