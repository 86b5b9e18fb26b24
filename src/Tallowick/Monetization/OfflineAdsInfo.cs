using Engine.Rendering;

namespace Tallowick.Monetization;

/// <summary>
/// One house advertisement: the animated piece its video plays and how long it must play to count as
/// watched, its pictures for each shape of screen, its texts and the address a click opens.
/// </summary>
public sealed class OfflineAdsInfo
{
    /// <summary>The animated piece the house video plays.</summary>
    public string videoPath = string.Empty;

    /// <summary>Seconds the piece must play to count as watched.</summary>
    public float videoLength;

    public Sprite? imagePortrait;
    public Sprite? imageLandscape;
    public Sprite? imageBanner;
    public Sprite? imageSquare;
    public Sprite? icon;

    public string title = string.Empty;

    public string message = string.Empty;

    /// <summary>The art the pictures are drawn from (for example "gift:Bauble"); the game paints them.</summary>
    public string art = string.Empty;

    /// <summary>An http or https address opened by a click; empty opens nothing.</summary>
    public string storeLink = string.Empty;
}
