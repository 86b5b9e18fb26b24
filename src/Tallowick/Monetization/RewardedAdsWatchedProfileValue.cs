namespace Tallowick.Monetization;

/// <summary>How many rewarded videos the player has watched to the end; counts itself.</summary>
public sealed class RewardedAdsWatchedProfileValue : IntProfileValue
{
    public override void Initialize()
    {
        base.Initialize();
        AdsManager.OnRewardedVideoWatched -= CountWatched;
        AdsManager.OnRewardedVideoWatched += CountWatched;
    }

    private void CountWatched() => CurrentValue = currentValue + 1;
}
