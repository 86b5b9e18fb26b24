namespace Tallowick.Monetization;

/// <summary>The ad network as the ad manager and the ad displays use it.</summary>
public interface IAdNetwork
{
    /// <summary>Whether the ad network can be reached now; failed loads wait for it before they retry.</summary>
    bool IsReachable { get; }

    /// <summary>Starts the network for the application; <paramref name="onInitialized"/> runs once it is ready, on any thread.</summary>
    void Initialize(string appId, Action? onInitialized);

    InterstitialAd CreateInterstitial(string adUnitId);

    RewardedAd CreateRewarded(string adUnitId);

    BannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position);

    NativeAdLoader CreateNativeLoader(string adUnitId);
}
