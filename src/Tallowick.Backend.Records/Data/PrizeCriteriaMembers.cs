/*
 * Decodes and encodes prize criteria by hand, walking the object's members and passing each known
 * value to the rule or value converter. Those converters are fetched once and called directly, so
 * the caller's options need not register them.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick.Backend.Data;

/// <summary>
/// Reads and writes <see cref="PrizeCriteria"/>: members matched without regard to case, values through
/// <see cref="RuleConverter"/> and <see cref="ValueConverter"/>. It sits on the type, so every caller
/// decodes criteria the same way whatever settings it uses.
/// </summary>
public sealed class PrizeCriteriaMembers : JsonConverter<PrizeCriteria>
{
    private const string RULE_MEMBER = "Rule";
    private const string VALUE_MEMBER = "Value";

    private static readonly JsonConverter<Rule> RuleText =
        (JsonConverter<Rule>)RuleConverter.Singleton.CreateConverter(typeof(Rule), JsonSerializerOptions.Default);

    private static readonly JsonConverter<Value> ValueText =
        (JsonConverter<Value>)ValueConverter.Singleton.CreateConverter(typeof(Value), JsonSerializerOptions.Default);

    public override PrizeCriteria Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("Cannot unmarshal type PrizeCriteria");
        }

        // Members missing from the JSON keep their defaults: {} gives Rule.Rank and a Value with
        // neither integer nor list, which ValueConverter refuses to write.
        var criteria = new PrizeCriteria();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            // Moves from the member name to its value, where the converters expect the reader to
            // stand.
            reader.Read();
            if (string.Equals(name, RULE_MEMBER, StringComparison.OrdinalIgnoreCase))
            {
                criteria.Rule = RuleText.Read(ref reader, typeof(Rule), options);
            }
            else if (string.Equals(name, VALUE_MEMBER, StringComparison.OrdinalIgnoreCase))
            {
                // A direct call bypasses the serializer's null handling, so a JSON null here
                // throws JsonException. If a member is repeated, the last one wins.
                criteria.Value = ValueText.Read(ref reader, typeof(Value), options);
            }
            else
            {
                // Passes over a whole nested object or array, so its inner names are not taken for
                // members of the criteria.
                reader.Skip();
            }
        }

        return criteria;
    }

    /// <summary>
    /// Names go out exactly as "Rule" and "Value", whatever case was read.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, PrizeCriteria value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(RULE_MEMBER);
        RuleText.Write(writer, value.Rule, options);
        writer.WritePropertyName(VALUE_MEMBER);
        ValueText.Write(writer, value.Value, options);
        writer.WriteEndObject();
    }
}
