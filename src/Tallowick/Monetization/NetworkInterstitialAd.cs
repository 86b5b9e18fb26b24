/*
 * Adapts the shared full-screen state to the interstitial type by passing this ad's raise methods
 * as callbacks, so loading, locking and single use are all handled there.
 */
namespace Tallowick.Monetization;

/// <summary>An interstitial of the game's ad network.</summary>
internal sealed class NetworkInterstitialAd : InterstitialAd
{
    private readonly NetworkFullScreenState state;

    public NetworkInterstitialAd(AdNetworkClient network, string adUnitId)
        : base(adUnitId)
    {
        state = new NetworkFullScreenState(network, AdNetworkClient.FORMAT_INTERSTITIAL, adUnitId);
    }

    public override void LoadAd(AdRequest request) => state.Load(request, RaiseLoaded, RaiseFailedToLoad);

    public override bool IsLoaded() => state.IsLoaded;

    /// <summary>
    /// An interstitial has no reward, so the earned callback is an empty delegate.
    /// </summary>
    public override void Show() => state.Show(false, RaiseOpening, static () => { }, RaiseClosed, RaiseLeavingApplication, RaiseFailedToShow);

    public override void Destroy() => state.Destroy();
}
