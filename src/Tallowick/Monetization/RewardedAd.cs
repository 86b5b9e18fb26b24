namespace Tallowick.Monetization;

/// <summary>A full-screen advertisement that earns the player a reward when watched to the end; earned comes before closed.</summary>
public abstract class RewardedAd(string adUnitId) : FullScreenAd(adUnitId)
{
    public event EventHandler<EventArgs>? OnUserEarnedReward;

    protected void RaiseUserEarnedReward() => OnUserEarnedReward?.Invoke(this, EventArgs.Empty);
}
