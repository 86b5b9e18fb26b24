/*
 * Requests a native advertisement through the manager's network and spreads its texts, pictures
 * and rating over whichever widgets are set. Initialize hands RequestNativeAds to the manager as a
 * callback, and the loader answers through two handlers that move to the main thread before
 * touching the scene. A success goes to Fill, which ends by asking the selector to choose again; a
 * failure goes to the manager's ScheduleRetry, which calls RequestNativeAds later.
 */
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using Tallowick.UI;

namespace Tallowick.Monetization;

/// <summary>A native advertisement of the ad network laid out in the game's own widgets; every widget it fills is clickable.</summary>
public sealed class AdNetworkNativeAds : BaseAdDisplay
{
    public const int STAR_RATING_MAX = 5;

    public bool debug;

    public AdNetworkManager? adMobManager;

    public string adUnitId = string.Empty;

    /// <summary>Refreshed when an advertisement arrives.</summary>
    public AdDisplaySelector? adDisplaySelector;

    public NativeAd? nativeAd;

    public UiImage? adChoiceImage;
    public UiImage? adIcon;
    public UiImage? adImage;
    public AspectContentSizeFitter? adImageAspectRatioFitter;
    public UiText? title;
    public UiText? body;
    public UiText? callToAction;
    public UiText? advertiser;
    public UiText? store;
    public UiText? price;
    public FillDisplay? starRatingDisplay;

    /// <summary>The image widget's picture when the component initialised.</summary>
    public Sprite? defaultAdImage;

    private NativeAdLoader? loader;
    /// <summary>
    /// Kept in a field so that OnDestroy unregisters the same delegate Initialize registered.
    /// </summary>
    private Action? onManagerInitialized;

    /// <summary>
    /// A missing manager or network fails the pattern and counts as unreachable, so a held
    /// advertisement is offered only while the network answers.
    /// </summary>
    public override bool IsAdAvailable() => nativeAd is not null && adMobManager is { network.IsReachable: true };

    public override void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        // Taken before Fill can overwrite the widget's sprite; Fill falls back to it when an
        // advertisement brings no images.
        defaultAdImage = adImage?.Sprite;
        onManagerInitialized = RequestNativeAds;
        adMobManager?.RegisterOnInitializedEvent(onManagerInitialized);
    }

    public override void ShowAds()
    {
        base.ShowAds();
        nativeAd?.RecordImpression();
    }

    public void RequestNativeAds()
    {
        if (adMobManager?.network is not { } network || adUnitId.Length == 0 || !adMobManager.Initialized)
        {
            return;
        }

        // One loader serves every request, so its handlers are attached once and a retry does not
        // make them run twice.
        if (loader is null)
        {
            loader = network.CreateNativeLoader(adUnitId);
            loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
            loader.OnNativeAdLoaded += HandleNativeAdLoaded;
        }

        loader.LoadAd(adMobManager.CreateAdRequest());
    }

    protected override void OnDestroy() => adMobManager?.UnregisterOnInitializedEvent(onManagerInitialized);

    private void HandleNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        if (debug)
        {
            Log.Info("NativeAds loaded.");
        }

        AdNetworkClient.RunOnMainThread(() =>
        {
            // The component may be destroyed between the loader's event and this queued action,
            // and its widgets must not be touched then.
            if (IsDestroyed)
            {
                return;
            }

            adMobManager?.LoadSucceeded(this);
            Fill(args.NativeAd);
        });
    }

    private void HandleNativeAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        if (debug)
        {
            Log.Info("NativeAds failed to load: " + args.Message);
        }

        AdNetworkClient.RunOnMainThread(() =>
        {
            if (!IsDestroyed)
            {
                // The component itself is the retry key, so its failures are counted apart from
                // other slots. With the manager's defaults the waits run 60, 120, 240, 480 and
                // then 900 seconds.
                adMobManager?.ScheduleRetry(this, RequestNativeAds);
            }
        });
    }

    /// <summary>Puts the advertisement into the widgets that are set, then lets the selector choose again.</summary>
    public void Fill(NativeAd ad)
    {
        nativeAd = ad;
        if (adImage is not null)
        {
            var images = ad.GetImageTextures();
            if (images.Count > 0)
            {
                // The world's seeded source: a replay picks the same picture.
                var picture = images[(World?.Random ?? Random.Shared).Next(images.Count)];
                adImage.Sprite = picture;
                if (adImageAspectRatioFitter is not null && picture.Texture is { Height: > 0 } texture)
                {
                    // The cast prevents integer division: 1200 by 800 gives 1.5, not 1. The height
                    // test above rules out dividing by zero.
                    adImageAspectRatioFitter.aspect = texture.Width / (float)texture.Height;
                }

                ad.Register(adImage.SceneObject);
                adImage.SceneObject.SetActive(true);
            }
            else if (defaultAdImage is not null)
            {
                adImage.Sprite = defaultAdImage;
                adImage.SceneObject.SetActive(true);
            }
            else
            {
                adImage.SceneObject.SetActive(false);
            }
        }

        SetLogo(ad, adChoiceImage, ad.GetAdChoicesLogoTexture());
        SetText(ad, title, ad.GetHeadlineText());
        SetText(ad, body, ad.GetBodyText());
        SetText(ad, callToAction, ad.GetCallToActionText());
        SetText(ad, advertiser, ad.GetAdvertiserText());
        SetText(ad, store, ad.GetStore());
        SetText(ad, price, ad.GetPrice());
        SetLogo(ad, adIcon, ad.GetIconTexture());
        if (starRatingDisplay is not null)
        {
            var rating = (float)ad.GetStarRating();
            starRatingDisplay.MaxValue = STAR_RATING_MAX;
            starRatingDisplay.Value = rating;
            // A rating of zero hides the stars instead of showing an empty row.
            starRatingDisplay.SceneObject.SetActive(rating > 0f);
        }

        adDisplaySelector?.CheckAndShowAds();
    }

    /// <summary>
    /// Hides the widget when the advertisement has no such picture, so one left from an earlier
    /// advertisement does not stay visible.
    /// </summary>
    private static void SetLogo(NativeAd ad, UiImage? widget, Sprite? picture)
    {
        if (widget is null)
        {
            return;
        }

        if (picture is null)
        {
            widget.SceneObject.SetActive(false);
            return;
        }

        widget.Sprite = picture;
        widget.SceneObject.SetActive(true);
        ad.Register(widget.SceneObject);
    }

    private static void SetText(NativeAd ad, UiText? widget, string text)
    {
        if (widget is null)
        {
            return;
        }

        widget.Text = text;
        ad.Register(widget.SceneObject);
    }
}
