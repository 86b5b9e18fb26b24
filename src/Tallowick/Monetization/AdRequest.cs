namespace Tallowick.Monetization;

/// <summary>What every ad load sends along: test devices, keywords, child-directed treatment and extras.</summary>
public sealed class AdRequest
{
    public const string MAX_AD_CONTENT_RATING_KEY = "max_ad_content_rating";

    internal AdRequest(List<string> testDevices, List<string> keywords, bool? childDirected, Dictionary<string, string> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        TagForChildDirectedTreatment = childDirected;
        Extras = extras;
    }

    public IReadOnlyList<string> TestDevices { get; }

    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Null when the request was not tagged either way.</summary>
    public bool? TagForChildDirectedTreatment { get; }

    public IReadOnlyDictionary<string, string> Extras { get; }
}
