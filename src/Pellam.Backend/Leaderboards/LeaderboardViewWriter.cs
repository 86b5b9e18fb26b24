using System.Buffers;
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
        WriteEntries(writer, value.EntriesJson, value.OwnEntryJson);
        writer.WritePropertyName("prizes");
        writer.WriteRawValue(value.PrizesJson, skipInputValidation: true);
        writer.WriteEndObject();
    }

    /// <summary>The shared array, with the caller's own entry as its last element when there is one.</summary>
    private static void WriteEntries(Utf8JsonWriter writer, byte[] shared, byte[]? own)
    {
        if (own is null)
        {
            writer.WriteRawValue(shared, skipInputValidation: true);
            return;
        }

        // Joined in a pooled buffer: the shared rows are not copied into a new array for every caller.
        var empty = shared.Length == 2;
        var length = shared.Length + (empty ? 0 : 1) + own.Length;
        var joined = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            shared.AsSpan(0, shared.Length - 1).CopyTo(joined);
            var at = shared.Length - 1;
            if (!empty)
            {
                joined[at++] = (byte)',';
            }

            own.CopyTo(joined.AsSpan(at));
            joined[length - 1] = (byte)']';
            writer.WriteRawValue(joined.AsSpan(0, length), skipInputValidation: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(joined);
        }
    }
}
