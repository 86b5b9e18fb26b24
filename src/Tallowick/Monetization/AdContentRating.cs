namespace Tallowick.Monetization;

/// <summary>The highest content rating an ad request asks for.</summary>
public enum AdContentRating
{
    NA = 0,
    G = 1,
    PG = 2,
    T = 3,
    MA = 4,
}
