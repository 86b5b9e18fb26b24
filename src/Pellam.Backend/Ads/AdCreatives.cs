/*
 * Loads the shipped creatives into memory when constructed and answers lookups from that list. The
 * constructor checks each entry, so Find, Suitable and AdCreativeEntry.ToWire can rely on a filled
 * id, English texts and a known rating.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pellam.Backend.Ads;

/// <summary>The creatives the network serves, read once from the shipped "Content/Ads/creatives.json".</summary>
public sealed class AdCreatives
{
    public const string FALLBACK_LANGUAGE = "English";

    /// <summary>
    /// The order matters: Suitable compares positions in this array, from G at 0 up to MA at 3.
    /// </summary>
    private static readonly string[] Ratings = ["G", "PG", "T", "MA"];

    /// <summary>
    /// A member name that the classes do not have raises a JsonException, so a misspelt field stops
    /// the load instead of silently leaving a default.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public AdCreatives()
        : this(Path.Combine(AppContext.BaseDirectory, "Content", "Ads", "creatives.json"))
    {
    }

    public AdCreatives(string file)
    {
        var read = JsonSerializer.Deserialize<CreativeFile>(File.ReadAllText(file), Json)
            ?? throw new InvalidDataException(file + " holds no creatives.");
        All = read.Creatives;
        foreach (var creative in All)
        {
            if (creative.Id.Length == 0 || !creative.Texts.ContainsKey(FALLBACK_LANGUAGE) || Array.IndexOf(Ratings, creative.Rating) < 0)
            {
                throw new InvalidDataException($"{file}: the creative '{creative.Id}' needs an id, English texts and a rating of G, PG, T or MA.");
            }
        }
    }

    public IReadOnlyList<AdCreativeEntry> All { get; }

    public AdCreativeEntry? Find(string id)
    {
        foreach (var creative in All)
        {
            if (creative.Id == id)
            {
                return creative;
            }
        }

        return null;
    }

    /// <summary>The creatives that suit a request of <paramref name="format"/> up to <paramref name="maxRating"/> (none: any).</summary>
    public List<AdCreativeEntry> Suitable(string format, string? maxRating, bool childDirected)
    {
        // childDirected wins over maxRating and leaves only G. Otherwise PG gives 1, which admits
        // G and PG, and no maximum gives 3, which admits all ratings. An unknown rating gives -1,
        // below every loaded creative, so the result is empty.
        var ceiling = childDirected ? 0 : maxRating is null ? Ratings.Length - 1 : Array.IndexOf(Ratings, maxRating);
        var result = new List<AdCreativeEntry>();
        foreach (var creative in All)
        {
            if (Array.IndexOf(creative.Formats, format) >= 0 && Array.IndexOf(Ratings, creative.Rating) <= ceiling)
            {
                result.Add(creative);
            }
        }

        return result;
    }

    private sealed class CreativeFile
    {
        public List<AdCreativeEntry> Creatives { get; set; } = [];
    }
}
