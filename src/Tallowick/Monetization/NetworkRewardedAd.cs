/*
 * Adapts the shared full-screen state to the rewarded type by passing this ad's raise methods as
 * callbacks; the state does the loading and showing.
 */
namespace Tallowick.Monetization;

/// <summary>A rewarded ad of the game's ad network.</summary>
internal sealed class NetworkRewardedAd : RewardedAd
{
    private readonly NetworkFullScreenState state;

    public NetworkRewardedAd(AdNetworkClient network, string adUnitId)
        : base(adUnitId)
    {
        state = new NetworkFullScreenState(network, AdNetworkClient.FORMAT_REWARDED, adUnitId);
    }

    public override void LoadAd(AdRequest request) => state.Load(request, RaiseLoaded, RaiseFailedToLoad);

    public override bool IsLoaded() => state.IsLoaded;

    /// <summary>
    /// Unlike an interstitial, this passes true for rewarded and a real earned callback, which
    /// raises the reward event.
    /// </summary>
    public override void Show() => state.Show(true, RaiseOpening, RaiseUserEarnedReward, RaiseClosed, RaiseLeavingApplication, RaiseFailedToShow);

    public override void Destroy() => state.Destroy();
}
