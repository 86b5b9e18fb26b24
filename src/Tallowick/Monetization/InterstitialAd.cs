namespace Tallowick.Monetization;

/// <summary>A full-screen advertisement shown between runs; the player may close it after a short countdown.</summary>
public abstract class InterstitialAd(string adUnitId) : FullScreenAd(adUnitId)
{
}
