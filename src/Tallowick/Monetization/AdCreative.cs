using System.Text.Json.Serialization;

namespace Tallowick.Monetization;

/// <summary>
/// What an advertisement shows, as the ad network serves it: texts, the name of the game art to draw
/// (for example "vehicle:Rocket Sleigh"), the animation of a full-screen piece and how long it runs,
/// and the address a click opens.
/// </summary>
public sealed class AdCreative
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("format")]
    public string Format { get; set; } = string.Empty;

    [JsonPropertyName("title")]
    public string Title { get; set; } = string.Empty;

    [JsonPropertyName("message")]
    public string Message { get; set; } = string.Empty;

    [JsonPropertyName("art")]
    public string Art { get; set; } = string.Empty;

    [JsonPropertyName("animation")]
    public string Animation { get; set; } = string.Empty;

    /// <summary>Seconds a full-screen piece runs; a rewarded one must run this long to earn its reward.</summary>
    [JsonPropertyName("duration")]
    public float Duration { get; set; }

    [JsonPropertyName("callToAction")]
    public string CallToAction { get; set; } = string.Empty;

    [JsonPropertyName("advertiser")]
    public string Advertiser { get; set; } = string.Empty;

    [JsonPropertyName("store")]
    public string Store { get; set; } = string.Empty;

    [JsonPropertyName("price")]
    public string Price { get; set; } = string.Empty;

    [JsonPropertyName("starRating")]
    public double StarRating { get; set; }

    [JsonPropertyName("link")]
    public string Link { get; set; } = string.Empty;
}
