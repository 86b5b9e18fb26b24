namespace Tallowick.Monetization;

/// <summary>Loads native advertisements of one ad unit, which the game lays out in its own widgets.</summary>
public abstract class NativeAdLoader(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;

    public event EventHandler<NativeAdEventArgs>? OnNativeAdLoaded;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public abstract void LoadAd(AdRequest request);

    protected void RaiseLoaded(NativeAd ad) => OnNativeAdLoaded?.Invoke(this, new NativeAdEventArgs(ad));

    protected void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
}
