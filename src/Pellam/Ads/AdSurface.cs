using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Monetization;

/// <summary>
/// Where the ad network's advertisements appear in the window, kept for the whole run: the full-screen
/// view and the banner strip at the screen's edge, above every scene's interface. It also holds the
/// consent notice and the house video.
/// </summary>
public sealed class AdSurface : Component, IAdPresenter
{
    /// <summary>Reference units of a standard banner (320 x 50 at three pixels a point).</summary>
    public static readonly Vector2 BannerUnits = new(960, 150);
    public static readonly Vector2 MediumRectangleUnits = new(900, 750);

    public Canvas? canvas;
    public FullScreenAdView? fullScreen;
    public UiRect? banner;
    public UiImage? bannerArt;
    public UiText? bannerTitle;
    public UiText? bannerMessage;
    public UiText? bannerCallToAction;
    public GDPRDisclaimer? consent;
    public OfflineVideoAds? houseVideo;

    private object? bannerOwner;
    private Action? bannerClick;

    /// <summary>The banner's rectangle on screen in pixels, or null while no banner shows.</summary>
    public RectF? BannerScreenRect => banner is { SceneObject.ActiveInHierarchy: true } ? banner.ScreenRect : null;

    public void PresentFullScreen(AdCreative creative, bool rewarded, FullScreenAdSession session)
    {
        if (fullScreen is null)
        {
            session.Closed();
            return;
        }

        fullScreen.Present(creative, rewarded, session);
    }

    public void ShowBanner(object owner, AdCreative creative, BannerSize size, AdPosition position, Action onClick)
    {
        if (banner is null)
        {
            return;
        }

        bannerOwner = owner;
        bannerClick = onClick;
        Place(banner, size, position);
        bannerArt?.Sprite = AdArt.Resolve(creative.Art);
        bannerTitle?.Text = creative.Title;
        bannerMessage?.Text = creative.Message;
        bannerCallToAction?.Text = creative.CallToAction;
        banner.SceneObject.SetActive(true);
    }

    public void HideBanner(object owner)
    {
        if (ReferenceEquals(owner, bannerOwner))
        {
            bannerOwner = null;
            bannerClick = null;
            banner?.SceneObject.SetActive(false);
        }
    }

    public float BannerHeightPixels(BannerSize size) => Units(size, canvas).Y * (canvas?.Scale ?? 1f);

    public Sprite? ResolveArt(string art) => AdArt.Resolve(art);

    /// <summary>The banner strip was clicked.</summary>
    public void ClickBanner() => bannerClick?.Invoke();

    /// <summary>Opens the consent notice again, so the player can change the choice.</summary>
    public void ShowConsent() => consent?.ShowNotice();

    /// <summary>Asks for consent the first time an advertisement could appear; later calls do nothing.</summary>
    public void AskConsent() => consent?.AskIfNotAsked();

    /// <summary>The surface kept across scenes, or null before the services exist.</summary>
    public static AdSurface? Current { get; set; }

    /// <summary>The size in reference units of a banner of <paramref name="size"/> on <paramref name="on"/>.</summary>
    public static Vector2 Units(BannerSize size, Canvas? on) => size switch
    {
        BannerSize.Banner => BannerUnits,
        BannerSize.MediumRectangle => MediumRectangleUnits,
        _ => new Vector2(on?.Size.X ?? BannerUnits.X, BannerUnits.Y),
    };

    /// <summary>Lays <paramref name="rect"/> out as a banner of <paramref name="size"/> at <paramref name="position"/>, inside the safe area.</summary>
    public static void Place(UiRect rect, BannerSize size, AdPosition position)
    {
        var on = FindCanvas(rect);
        var anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 1f),
            AdPosition.TopRight => new Vector2(1f, 1f),
            AdPosition.BottomLeft => new Vector2(0f, 0f),
            AdPosition.BottomRight => new Vector2(1f, 0f),
            AdPosition.Center => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 0f),
        };
        var scale = on is { Scale: > 0 } ? on.Scale : 1f;
        var safe = rect.World.Device.SafeArea;
        var offset = anchor.Y switch
        {
            0f => safe.Y / scale,
            1f => -MathF.Max(0f, (on?.PixelSize.Y ?? 0f) - safe.Y - safe.W) / scale,
            _ => 0f,
        };
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = new Vector2(0, offset);
        rect.SizeDelta = Units(size, on);
    }

    private static Canvas? FindCanvas(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
