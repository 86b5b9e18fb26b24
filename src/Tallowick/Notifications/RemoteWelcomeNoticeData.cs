using System.Text.Json.Serialization;

namespace Tallowick.Notifications;

/// <summary>One welcome notice of the remote value "WelcomeNotice": localised title and text, an optional picture and end.</summary>
public sealed class RemoteWelcomeNoticeData
{
    [JsonPropertyName("id")]
    public string? ID { get; set; }

    [JsonPropertyName("endsAt")]
    public DateTimeOffset? EndsAt { get; set; }

    [JsonPropertyName("welcomeImage")]
    public string? WelcomeImage { get; set; }

    [JsonPropertyName("localizedTitle")]
    public List<LocalizedText?>? LocalizedTitle { get; set; }

    [JsonPropertyName("localizedTexts")]
    public List<LocalizedText?>? LocalizedTexts { get; set; }

    /// <summary>A text in one language, named as the localisation names its languages ("English", "German", ...).</summary>
    public sealed class LocalizedText
    {
        [JsonPropertyName("language")]
        public string? Language { get; set; }

        [JsonPropertyName("text")]
        public string? Text { get; set; }
    }
}
