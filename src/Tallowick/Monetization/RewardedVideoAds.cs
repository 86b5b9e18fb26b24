/*
 * Publishes whether a rewarded video can be offered, on enabling and after a cancelled one.
 * StartRewardedVideo hands its completion method to the ads manager, whose answer decides between
 * the watched and cancelled lists.
 */
using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>Offers a rewarded video: says whether one is available, shows it, and reports whether it was watched.</summary>
public sealed class RewardedVideoAds : Component
{
    public AdsManager? adsManager;

    public BaseAdsCriteria? videoAdsCriteria;

    public readonly CallbackList OnRewardedVideoWatched = new();

    public readonly CallbackList OnRewardedVideoCancelled = new();

    public readonly CallbackList<bool> OnAvailbility = new();

    public void CheckAvailbility()
    {
        var available = adsManager is not null && adsManager.IsRewardedAdReady()
            && (videoAdsCriteria is null || videoAdsCriteria.CheckCriterias());
        OnAvailbility.Invoke(available);
    }

    /// <summary>
    /// The criteria are not checked here, only in CheckAvailbility. Without a manager, neither
    /// outcome is reported.
    /// </summary>
    public void StartRewardedVideo() => adsManager?.ShowRewardedAd(OnRewardedVideoAdsCompleted);

    public void OnRewardedVideoAdsCompleted(bool watched)
    {
        if (watched)
        {
            // Reset before the listeners run, so one that checks availability again sees the
            // updated criteria.
            videoAdsCriteria?.ResetCriteriaValues();
            OnRewardedVideoWatched.Invoke();
        }
        else
        {
            CheckAvailbility();
            OnRewardedVideoCancelled.Invoke();
        }
    }

    protected override void OnEnable() => CheckAvailbility();
}
