/*
 * Maps an enumeration to and from fixed texts through a table that a subclass passes to the
 * constructor. The constructor builds a plain and a nullable converter over that one table, and
 * CreateConverter picks between them by the requested type. Both delegate to ReadText and
 * WriteText, which search the table in opposite directions; the nullable converter settles null
 * before it gets there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Backend.Json;

/// <summary>
/// An enumeration written as fixed wire texts, for the enumeration and its nullable form. Any other text,
/// or a value outside the table, fails with "Cannot unmarshal type NAME" / "Cannot marshal type NAME".
/// </summary>
public abstract class WireTextConverter<TEnum> : JsonConverterFactory where TEnum : struct, Enum
{
    private readonly JsonConverter<TEnum> plain;
    private readonly JsonConverter<TEnum?> nullable;

    /// <summary>
    /// The array is kept, not copied, so it must stay unchanged after construction. Its order
    /// matters when entries repeat, because both searches stop at the first match.
    /// </summary>
    protected WireTextConverter(params (TEnum Value, string Text)[] table)
    {
        var name = typeof(TEnum).Name;
        plain = new PlainConverter(table, name);
        nullable = new NullableConverter(table, name);
    }

    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert == typeof(TEnum) || typeToConvert == typeof(TEnum?);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        typeToConvert == typeof(TEnum) ? plain : nullable;

    /// <summary>
    /// ValueTextEquals compares the unescaped JSON text exactly, case included, without allocating
    /// a string: an entry "gold" matches "gold" but not "Gold". Numbers, null and other tokens skip
    /// the search and fail like an unknown text.
    /// </summary>
    private static TEnum ReadText(ref Utf8JsonReader reader, (TEnum Value, string Text)[] table, string name)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            foreach (var (value, text) in table)
            {
                if (reader.ValueTextEquals(text))
                {
                    return value;
                }
            }
        }

        throw new JsonException("Cannot unmarshal type " + name);
    }

    /// <summary>
    /// With two texts for one value, both can be read but the first in the table is written. A
    /// value missing from the table throws instead of falling back to its number.
    /// </summary>
    private static void WriteText(Utf8JsonWriter writer, TEnum value, (TEnum Value, string Text)[] table, string name)
    {
        foreach (var (entry, text) in table)
        {
            if (EqualityComparer<TEnum>.Default.Equals(entry, value))
            {
                writer.WriteStringValue(text);
                return;
            }
        }

        throw new JsonException("Cannot marshal type " + name);
    }

    private sealed class PlainConverter((TEnum Value, string Text)[] table, string name) : JsonConverter<TEnum>
    {
        public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadText(ref reader, table, name);

        public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
            WriteText(writer, value, table, name);
    }

    private sealed class NullableConverter((TEnum Value, string Text)[] table, string name) : JsonConverter<TEnum?>
    {
        /// <summary>
        /// Makes the serializer pass null to Read and Write here instead of handling it itself.
        /// </summary>
        public override bool HandleNull => true;

        public override TEnum? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : ReadText(ref reader, table, name);

        public override void Write(Utf8JsonWriter writer, TEnum? value, JsonSerializerOptions options)
        {
            if (value is { } known)
            {
                WriteText(writer, known, table, name);
            }
            else
            {
                writer.WriteNullValue();
            }
        }
    }
}
