/*
 * Converts DateTimeOffset and its nullable form for System.Text.Json. The serializer asks the
 * factory whether it takes a type, then receives one of two shared converters that hold no state.
 * Both read through ReadText and differ in null: the nullable one maps it both ways, while the
 * plain one fails on it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Backend.Json;

/// <summary>
/// Dates as ISO 8601 text. Text without an offset is taken as UTC (never as this machine's local time), and
/// writing always gives the offset.
/// </summary>
public sealed class UtcDateTimeOffsetConverter : JsonConverterFactory
{
    /// <summary>
    /// Static fields initialise in text order, so this is built before the two converters below;
    /// that works because construction does not read them.
    /// </summary>
    public static readonly UtcDateTimeOffsetConverter Singleton = new();

    private static readonly JsonConverter<DateTimeOffset> Plain = new PlainConverter();
    private static readonly JsonConverter<DateTimeOffset?> Nullable = new NullableConverter();

    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert == typeof(DateTimeOffset) || typeToConvert == typeof(DateTimeOffset?);

    /// <summary>
    /// Whatever is not the plain type gets the nullable converter, which relies on CanConvert
    /// having let only these two types through.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        typeToConvert == typeof(DateTimeOffset) ? Plain : Nullable;

    /// <summary>
    /// The token type is tested first because GetString throws a different exception on a number or
    /// an object. AssumeUniversal only fills in a missing offset: text ending in T10:00:00 reads as
    /// 10:00 +00:00, while T10:00:00+02:00 keeps its +02:00.
    /// </summary>
    private static DateTimeOffset ReadText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String
            && DateTimeOffset.TryParse(
                reader.GetString(),
                CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal,
                out var value))
        {
            return value;
        }

        throw new JsonException("Cannot unmarshal type DateTimeOffset");
    }

    private sealed class PlainConverter : JsonConverter<DateTimeOffset>
    {
        public override DateTimeOffset Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadText(ref reader);

        public override void Write(Utf8JsonWriter writer, DateTimeOffset value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }

    private sealed class NullableConverter : JsonConverter<DateTimeOffset?>
    {
        /// <summary>
        /// Without this the serializer deals with null itself and the null branches below are not
        /// reached.
        /// </summary>
        public override bool HandleNull => true;

        public override DateTimeOffset? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : ReadText(ref reader);

        public override void Write(Utf8JsonWriter writer, DateTimeOffset? value, JsonSerializerOptions options)
        {
            if (value is { } date)
            {
                writer.WriteStringValue(date);
            }
            else
            {
                writer.WriteNullValue();
            }
        }
    }
}
