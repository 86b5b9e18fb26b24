/*
 * Shows a random house card in whichever widgets are assigned and replaces it on a timer. OnStart
 * picks the first card, and OnFrame adds up time until SelectRandomAds picks the next and restarts
 * the count. OnClick acts on the card held in currentAd, so the click matches what was last
 * selected.
 */
using Engine.Core;
using Engine.UI;

namespace Tallowick.Monetization;

/// <summary>A house advertisement card that needs no network: a random entry, changed every <see cref="refreshTime"/> seconds.</summary>
public sealed class OfflineAds : BaseAdDisplay, Engine.Scenes.IFrameUpdate
{
    public const float DEFAULT_REFRESH_TIME = 20f;

    public OfflineAdsData? offlineAdsData;

    /// <summary>Seconds between cards.</summary>
    public float refreshTime = DEFAULT_REFRESH_TIME;

    public UiImage? iconImage;
    public UiImage? adImagePortrait;
    public UiImage? adImageLandscape;
    public UiImage? adImageSquare;
    public UiImage? adImageBanner;
    public UiText? titleText;
    public UiText? messageText;

    public float currentAdDisplayTime;

    public OfflineAdsInfo? currentAd;

    /// <summary>Turns an entry's title and message (text keys) into the player's language; null shows them as they are.</summary>
    public Func<string, string>? translate;

    /// <summary>Invoked with the card clicked, after its link was opened.</summary>
    public readonly CallbackList<OfflineAdsInfo> onClick = new();

    public override bool IsAdAvailable() => offlineAdsData is { offlineAdsInfo.Length: > 0 };

    public void SelectRandomAds()
    {
        // The pick is independent of the card before it, so the same entry can come up twice
        // running.
        currentAd = offlineAdsData?.GetRandomAdsInfo();
        // Reset even when no entry was found, so empty data is tried again after a full interval
        // rather than on each frame.
        currentAdDisplayTime = 0f;
        if (currentAd is not { } ad)
        {
            return;
        }

        SetImage(adImagePortrait, ad.imagePortrait);
        SetImage(adImageLandscape, ad.imageLandscape);
        SetImage(adImageSquare, ad.imageSquare);
        SetImage(adImageBanner, ad.imageBanner);
        SetImage(iconImage, ad.icon);
        if (titleText is not null)
        {
            // The original text is used both when no translator is set and when the translator
            // returns null.
            titleText.Text = translate?.Invoke(ad.title) ?? ad.title;
        }

        if (messageText is not null)
        {
            messageText.Text = translate?.Invoke(ad.message) ?? ad.message;
        }
    }

    public void OnClick()
    {
        if (currentAd is not { } ad)
        {
            return;
        }

        // An entry without a link opens nothing, but its click is still reported to the listeners.
        if (ad.storeLink.Length > 0)
        {
            World.Device.OpenUrl(ad.storeLink);
        }

        onClick.Invoke(ad);
    }

    public void OnFrame()
    {
        // Unscaled time keeps cards changing while game time is slowed or paused. At 19.99
        // seconds, a 0.02 second frame reaches 20.01 and changes the card; the extra 0.01 is
        // dropped.
        currentAdDisplayTime += World.Time.UnscaledDeltaTime;
        if (currentAdDisplayTime >= refreshTime)
        {
            SelectRandomAds();
        }
    }

    protected override void OnStart() => SelectRandomAds();

    private static void SetImage(UiImage? image, Engine.Rendering.Sprite? sprite)
    {
        // Entries may lack some shapes and layouts some widgets; either gap leaves the widget as
        // it is.
        if (image is not null && sprite is not null)
        {
            image.Sprite = sprite;
        }
    }
}
