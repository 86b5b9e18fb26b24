using Engine.Scenes;

namespace Tallowick.Backend.Analytics;

/// <summary>Reports that a rewarded-advertisement offer was shown; the scene binds it to the offer's visibility.</summary>
public sealed class RewardPromptAnalyticsEvent : Component
{
    public AnalyticsEventTracker? firebaseAnalyticsEventTracker;

    public void RewardedAdsVisibile(bool isVisible)
    {
        if (isVisible)
        {
            firebaseAnalyticsEventTracker?.TriggerEvent();
        }
    }
}
