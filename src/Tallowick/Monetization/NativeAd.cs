using Engine.Rendering;
using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>
/// A loaded native advertisement: its texts and pictures for the game's own widgets. A widget registered
/// for an asset becomes clickable, and a click is reported to the ad network, which opens the ad's link.
/// </summary>
public sealed class NativeAd(AdCreative creative, IReadOnlyList<Sprite> imageTextures, Sprite? iconTexture, Sprite? adChoicesLogoTexture, Action? onClick = null, Action? onImpression = null)
{
    private bool impressionRecorded;

    public AdCreative Creative { get; } = creative;

    public IReadOnlyList<Sprite> GetImageTextures() => imageTextures;

    public Sprite? GetIconTexture() => iconTexture;

    public Sprite? GetAdChoicesLogoTexture() => adChoicesLogoTexture;

    public string GetHeadlineText() => Creative.Title;

    public string GetBodyText() => Creative.Message;

    public string GetCallToActionText() => Creative.CallToAction;

    public string GetAdvertiserText() => Creative.Advertiser;

    public string GetStore() => Creative.Store;

    public string GetPrice() => Creative.Price;

    public double GetStarRating() => Creative.StarRating;

    /// <summary>Makes <paramref name="widget"/> show this advertisement: clicking it counts as a click on the ad.</summary>
    public bool Register(SceneObject widget)
    {
        var target = widget.GetComponent<NativeAdClickTarget>() ?? widget.AddComponent<NativeAdClickTarget>();
        target.nativeAd = this;
        return true;
    }

    /// <summary>Reports the first showing of the advertisement; later calls do nothing.</summary>
    public void RecordImpression()
    {
        if (impressionRecorded)
        {
            return;
        }

        impressionRecorded = true;
        onImpression?.Invoke();
    }

    public void PerformClick() => onClick?.Invoke();
}
