using Engine.Rendering;

namespace Tallowick.Monetization;

/// <summary>
/// What draws the ad network's advertisements in the game's window: full-screen pieces and the banner
/// strip. Every call comes on the main thread.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows <paramref name="creative"/> full screen and reports what the player does through <paramref name="session"/>.</summary>
    void PresentFullScreen(AdCreative creative, bool rewarded, FullScreenAdSession session);

    /// <summary>Shows the banner of <paramref name="owner"/>, replacing any other.</summary>
    void ShowBanner(object owner, AdCreative creative, BannerSize size, AdPosition position, Action onClick);

    /// <summary>Hides the banner of <paramref name="owner"/> if it is the one showing.</summary>
    void HideBanner(object owner);

    /// <summary>The height in screen pixels a banner of <paramref name="size"/> takes.</summary>
    float BannerHeightPixels(BannerSize size);

    /// <summary>The picture drawn for a creative's art name, or null when the game has none for it.</summary>
    Sprite? ResolveArt(string art);
}
