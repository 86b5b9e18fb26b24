/*
 * Holds one leaderboard season as a JSON record, with its rows and prize tiers nested inside.
 * Reading and writing go through RecordJson with the shared record settings, while member names
 * and date handling sit on the properties. Every property is nullable, and null ones are left out
 * when writing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallowick.Backend.Json;

namespace Tallowick.Backend.Data;

/// <summary>One season of one leaderboard.</summary>
public sealed class Leaderboard
{
    /// <summary>When the rows were computed.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("entries_generated_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? EntriesGeneratedAt { get; set; }

    /// <summary>The season is closed.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("is_finalised")]
    public bool? IsFinalised { get; set; }

    /// <summary>
    /// Null both when the document omits the member and when it holds a JSON null; the two cannot
    /// be told apart after reading.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("leaderboard_max_entries")]
    public long? LeaderboardMaxEntries { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("leaderboard_slug")]
    public string? LeaderboardSlug { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("season_ends_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? SeasonEndsAt { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("season_number")]
    public long? SeasonNumber { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("season_starts_at")]
    [JsonConverter(typeof(UtcDateTimeOffsetConverter))]
    public DateTimeOffset? SeasonStartsAt { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("stats_name")]
    public string? StatsName { get; set; }

    /// <summary>The rows, best first.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("entries")]
    public List<LeaderboardEntry>? Entries { get; set; }

    /// <summary>
    /// An empty list is still written, as []; only null drops the member.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonPropertyName("prizes")]
    public List<PrizeConfig>? Prizes { get; set; }

    /// <summary>
    /// Malformed text or a member of the wrong kind, such as a quoted season_number, throws
    /// JsonException.
    /// </summary>
    public static Leaderboard? FromJson(string json) => RecordJson.Read<Leaderboard>(json, LeaderboardConverter.Settings);
}

/// <summary>Writes a <see cref="Leaderboard"/> with its record settings.</summary>
public static class LeaderboardSerialize
{
    /// <summary>
    /// A null board gives the JSON text null, which FromJson turns back into null.
    /// </summary>
    public static string ToJson(this Leaderboard? self) => RecordJson.Write(self, LeaderboardConverter.Settings);
}

/// <summary>The JSON settings of <see cref="Leaderboard"/>.</summary>
public static class LeaderboardConverter
{
    /// <summary>
    /// Shared with records such as LeaderboardEntry and read-only, so changing an option throws. It
    /// has no rule or value converters; nested criteria bring theirs through the attribute on
    /// PrizeCriteria.
    /// </summary>
    public static readonly JsonSerializerOptions Settings = RecordJson.Settings;
}
