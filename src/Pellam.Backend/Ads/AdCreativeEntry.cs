/*
 * Holds one creative as it is read from the shipped JSON and turns it into the object sent to the
 * game. AdCreatives fills and checks the entries when it loads; the creatives endpoint then calls
 * ToWire, which picks one language's texts and merges them with the fields that all languages
 * share.
 */
namespace Pellam.Backend.Ads;

/// <summary>One creative as shipped: what it shows, in which formats, and its texts per language.</summary>
public sealed class AdCreativeEntry
{
    public string Id { get; set; } = string.Empty;

    public string[] Formats { get; set; } = [];

    public string Art { get; set; } = string.Empty;

    public string Animation { get; set; } = string.Empty;

    public float Duration { get; set; }

    public string Advertiser { get; set; } = string.Empty;

    public string Store { get; set; } = string.Empty;

    public string Price { get; set; } = string.Empty;

    public double StarRating { get; set; }

    public string Rating { get; set; } = "G";

    public string Link { get; set; } = string.Empty;

    public Dictionary<string, AdCreativeTexts> Texts { get; set; } = [];

    /// <summary>The creative as the game reads it, in <paramref name="language"/> or English.</summary>
    public object ToWire(string? language)
    {
        // The key must match exactly, so a null or unknown language falls back to English. The
        // indexer cannot miss for a loaded entry, because AdCreatives refuses a creative without
        // English texts.
        var texts = language is not null && Texts.TryGetValue(language, out var found) ? found : Texts[AdCreatives.FALLBACK_LANGUAGE];
        return new
        {
            id = Id,
            format = Formats.Length > 0 ? Formats[0] : string.Empty,
            title = texts.Title,
            message = texts.Message,
            art = Art,
            animation = Animation,
            duration = Duration,
            callToAction = texts.CallToAction,
            advertiser = Advertiser,
            store = Store,
            price = Price,
            starRating = StarRating,
            link = Link,
        };
    }
}
