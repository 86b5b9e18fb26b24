namespace Tallowick.Monetization;

/// <summary>A native advertisement that finished loading.</summary>
public sealed class NativeAdEventArgs(NativeAd nativeAd) : EventArgs
{
    public NativeAd NativeAd { get; } = nativeAd;
}
