/*
 * Maps a prize operand to and from JSON, where 5 becomes Integer and [1,10] becomes IntegerArray.
 * The factory hands out one of two shared, stateless converters, for Value or its nullable form,
 * and both delegate to the same read and write helpers. Any other JSON shape, or a Value with
 * nothing set, throws JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Backend.Data;

/// <summary>Reads a JSON integer or array of integers as a <see cref="Value"/>, and writes it back.</summary>
public sealed class ValueConverter : JsonConverterFactory
{
    public static readonly ValueConverter Singleton = new();

    private const string READ_ERROR = "Cannot unmarshal type Value";
    private const string WRITE_ERROR = "Cannot marshal type Value";

    private static readonly JsonConverter<Value> Plain = new PlainConverter();
    private static readonly JsonConverter<Value?> Nullable = new NullableConverter();

    public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(Value) || typeToConvert == typeof(Value?);

    /// <summary>
    /// Relies on CanConvert having admitted the type: whatever is not Value gets the nullable
    /// converter.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        typeToConvert == typeof(Value) ? Plain : Nullable;

    private static Value ReadValue(ref Utf8JsonReader reader)
    {
        // A number that is not a 64-bit integer, such as 1.5, falls through to the array check and
        // is rejected there.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var integer))
        {
            return integer;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException(READ_ERROR);
        }

        // An empty array gives an empty list, not null, so it can be written back as []. One
        // element that is not a 64-bit integer, a null included, fails the whole read.
        var list = new List<long>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var element))
            {
                throw new JsonException(READ_ERROR);
            }

            list.Add(element);
        }

        // The implicit conversion wraps the list in a Value without copying it.
        return list;
    }

    private static void WriteValue(Utf8JsonWriter writer, Value value)
    {
        // Integer takes precedence: if both fields are set, the list is not written.
        if (value.Integer is { } integer)
        {
            writer.WriteNumberValue(integer);
            return;
        }

        if (value.IntegerArray is not { } list)
        {
            throw new JsonException(WRITE_ERROR);
        }

        writer.WriteStartArray();
        foreach (var element in list)
        {
            writer.WriteNumberValue(element);
        }

        writer.WriteEndArray();
    }

    private sealed class PlainConverter : JsonConverter<Value>
    {
        public override Value Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadValue(ref reader);

        public override void Write(Utf8JsonWriter writer, Value value, JsonSerializerOptions options) =>
            WriteValue(writer, value);
    }

    /// <summary>
    /// JsonConverter is invariant in its type, so Value? needs a converter of its own.
    /// </summary>
    private sealed class NullableConverter : JsonConverter<Value?>
    {
        public override Value? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadValue(ref reader);

        public override void Write(Utf8JsonWriter writer, Value? value, JsonSerializerOptions options)
        {
            if (value is { } known)
            {
                WriteValue(writer, known);
            }
            else
            {
                // By default the serializer writes a null Value? itself, so this branch answers
                // direct calls to the converter.
                throw new JsonException(WRITE_ERROR);
            }
        }
    }
}
