using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pellam.Backend.Leaderboards;

/// <summary>
/// Writes a <see cref="LeaderboardView"/> member for member as the Leaderboard record is written (the tests
/// decode it with the record and compare), copying the prepared rows and tiers as they are.
/// </summary>
public sealed class LeaderboardViewWriter : JsonConverter<LeaderboardView>
{
    public override LeaderboardView Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("Leaderboards are read with the Leaderboard record.");

    public override void Write(Utf8JsonWriter writer, LeaderboardView value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("entries_generated_at", value.EntriesGeneratedAt);
        writer.WriteBoolean("is_finalised", value.IsFinalised);
        writer.WriteNumber("leaderboard_max_entries", value.LeaderboardMaxEntries);
        writer.WriteString("leaderboard_slug", value.LeaderboardSlug);
        writer.WriteString("season_ends_at", value.SeasonEndsAt);
        writer.WriteNumber("season_number", value.SeasonNumber);
        writer.WriteString("season_starts_at", value.SeasonStartsAt);
        writer.WriteString("stats_name", value.StatsName);
        writer.WritePropertyName("entries");
        writer.WriteRawValue(value.EntriesJson, skipInputValidation: true);
        writer.WritePropertyName("prizes");
        writer.WriteRawValue(value.PrizesJson, skipInputValidation: true);
        writer.WriteEndObject();
    }
}
