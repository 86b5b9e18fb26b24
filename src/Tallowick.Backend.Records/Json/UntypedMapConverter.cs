/*
 * Turns JSON objects into dictionaries of plain .NET values and back, where the serializer's
 * default would leave JsonElement objects in the map. Reading recurses between ReadValue and
 * ReadMap, and writing between WriteValue and WriteMap, so nested levels follow the same rules
 * without this converter being registered in the options. GameProfile uses it for its extra data,
 * and DictionaryExtensions for moving records to and from maps.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Backend.Json;

/// <summary>
/// A map from text to any JSON value, read into plain values: text (date-like text stays text), a 64-bit
/// integer when the number is one and a double otherwise, bool, null, nested maps and lists.
/// </summary>
public sealed class UntypedMapConverter : JsonConverter<Dictionary<string, object?>>
{
    public static readonly UntypedMapConverter Singleton = new();

    public override Dictionary<string, object?> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Arrays, text and other non-objects are rejected here; a JSON null does not arrive,
        // because the serializer turns it into a null map itself.
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("Cannot unmarshal type Dictionary");
        }

        return ReadMap(ref reader);
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<string, object?> value, JsonSerializerOptions options) =>
        WriteMap(writer, value, options);

    /// <summary>The plain value of the token under <paramref name="reader"/>.</summary>
    public static object? ReadValue(ref Utf8JsonReader reader)
    {
        // Each branch leaves the reader on the last token of its value, the closing bracket for a
        // map or list. The loops here and in ReadMap depend on that to find the next item with a
        // single Read.
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadMap(ref reader);
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader));
                }

                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                // The spelling decides the type: 3 gives a long, but 3.0 and 9223372036854775808
                // give doubles. Callers must be ready for either.
                if (reader.TryGetInt64(out var integer))
                {
                    return integer;
                }

                // A number beyond a double fails the decoding like any other unreadable value.
                return reader.TryGetDouble(out var real) && double.IsFinite(real)
                    ? real
                    : throw new JsonException("Cannot unmarshal type object");
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("Cannot unmarshal type object");
        }
    }

    private static Dictionary<string, object?> ReadMap(ref Utf8JsonReader reader)
    {
        // Keys are case-sensitive, so "a" and "A" are two entries.
        var map = new Dictionary<string, object?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            reader.Read();
            // Assigning through the indexer lets the last of several equal names win, where Add
            // would throw.
            map[name] = ReadValue(ref reader);
        }

        return map;
    }

    private static void WriteMap(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>> map, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in map)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value, options);
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, JsonSerializerOptions options)
    {
        // Only the exact generic shapes match: a Dictionary<string, int> or a List<long> goes to
        // the default branch.
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                WriteMap(writer, map, options);
                break;
            case IList<object?> list:
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, item, options);
                }

                writer.WriteEndArray();
                break;
            default:
                // Passing the runtime type serializes the value by its own contract and the
                // caller's converters. A double of 3.0 is written as 3, so it reads back as a
                // long.
                JsonSerializer.Serialize(writer, value, value.GetType(), options);
                break;
        }
    }
}
