namespace Tallowick.Monetization;

/// <summary>The banner sizes the ad network serves; any other value gives the smart banner.</summary>
public enum BannerSize
{
    Banner = 0,
    MediumRectangle = 1,
    SmartBanner = 2,
}
