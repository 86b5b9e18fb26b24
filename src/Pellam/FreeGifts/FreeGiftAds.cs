using Tallowick.Monetization;

/// <summary>What every free-gift offer asks before it shows a rewarded video.</summary>
public static class FreeGiftAds
{
    /// <summary>Whether the player bought "no ads": then a gift opens without a video.</summary>
    public static bool NoAds() => NoAdsButton.Bought;

    /// <summary>
    /// Shows the consent notice when the player has not answered it yet (true when it did): nothing is
    /// asked of the ad network before that answer.
    /// </summary>
    public static bool AskConsent()
    {
        if (GDPRDisclaimer.ConsentAsked || AdSurface.Current is not { } surface)
        {
            return false;
        }

        surface.ShowConsent();
        return true;
    }
}
