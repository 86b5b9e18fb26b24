using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>Shows an interstitial when its criteria allow; bound to the moments between runs.</summary>
public sealed class InterstitialAds : Component
{
    public AdsManager? adManager;

    public BaseAdsCriteria? adsCriteria;

    /// <summary>Shows an interstitial when this object is active and the criteria pass.</summary>
    public void TryStartVideoAds()
    {
        if (!SceneObject.ActiveInHierarchy || (adsCriteria is not null && !adsCriteria.CheckCriterias()))
        {
            return;
        }

        StartVideoAds();
    }

    /// <summary>Shows an interstitial if one is ready; the criteria are reset only when it shows.</summary>
    public void StartVideoAds()
    {
        if (adManager is null || !adManager.IsInterstitialReady())
        {
            return;
        }

        adsCriteria?.ResetCriteriaValues();
        adManager.ShowInterstitial();
    }

    /// <summary>Raises an int counter of the criteria (a scene callback list binds it).</summary>
    public void IncrementInt(string key) => adsCriteria?.IncrementInt(key);
}
