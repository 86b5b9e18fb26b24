using System.Text.Json;

namespace Pellam.Desktop.Replays;

/// <summary>
/// The replay's own texts in a language, read straight from the shipped language tables: a refused replay
/// is explained before (and without) any game world, in the player's language.
/// </summary>
public static class ReplayTexts
{
    public const string FALLBACK_LANGUAGE = "English";

    /// <summary>The texts of <paramref name="language"/> (an English language name), else English; empty when neither reads.</summary>
    public static Dictionary<string, string> Load(string contentPath, string language)
    {
        return Read(contentPath, language) ?? Read(contentPath, FALLBACK_LANGUAGE) ?? [];
    }

    /// <summary>The language the player chose (stored in the settings of <paramref name="dataPath"/>), else the system's.</summary>
    public static string PlayerLanguage(string dataPath)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataPath, Engine.Settings.StoredSettings.DefaultFileName)));
            if (document.RootElement.GetProperty("entries").GetProperty(Tallowick.Localization.Localization.PREFS_KEY).GetProperty("string").GetString() is { Length: > 0 } chosen)
            {
                return chosen;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // No choice stored (or no settings): the system's language, as the game itself starts.
        }

        return Engine.Device.DeviceServices.LanguageName(System.Globalization.CultureInfo.CurrentUICulture);
    }

    public static string Get(Dictionary<string, string> texts, string key) => texts.TryGetValue(key, out var text) ? text : key;

    private static Dictionary<string, string>? Read(string contentPath, string language)
    {
        var path = Path.Combine(contentPath, "data", "localization", language.ToLowerInvariant() + ".json");
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var asset in document.RootElement.GetProperty("assets").EnumerateArray())
            {
                if (asset.TryGetProperty("localizedStrings", out var strings))
                {
                    foreach (var entry in strings.EnumerateObject())
                    {
                        texts[entry.Name] = entry.Value.GetString() ?? entry.Name;
                    }
                }
            }

            return texts;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }
}
