using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallowick;

/// <summary>
/// One entry of the save-data map: the owning key's name (for people reading the document) and the value.
/// Written values are 32-bit integers, floats or strings; read back from JSON they arrive as JSON
/// elements, 64-bit integers or doubles, so readers go through the conversions here.
/// </summary>
public struct SaveDataKeyValuePair
{
    [JsonInclude]
    [JsonPropertyName("key")]
    public string key;

    [JsonInclude]
    [JsonPropertyName("value")]
    public object? value;

    public SaveDataKeyValuePair(string key, object? value)
    {
        this.key = key;
        this.value = value;
    }

    /// <summary>Reads the value as a 32-bit integer; false when it is not a whole number in range.</summary>
    public readonly bool TryGetInt32(out int result)
    {
        result = 0;
        switch (value)
        {
            case int i:
                result = i;
                return true;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                result = (int)l;
                return true;
            case double d:
                return TryWhole(d, out result);
            case float f:
                return TryWhole(f, out result);
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case JsonElement { ValueKind: JsonValueKind.Number } number:
                return number.TryGetInt32(out result) || (number.TryGetDouble(out var n) && TryWhole(n, out result));
            case JsonElement { ValueKind: JsonValueKind.String } text:
                return int.TryParse(text.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                return false;
        }
    }

    /// <summary>Reads the value as a 32-bit float; false when it is not a finite number.</summary>
    public readonly bool TryGetSingle(out float result)
    {
        double number;
        switch (value)
        {
            case float f:
                number = f;
                break;
            case double d:
                number = d;
                break;
            case int i:
                number = i;
                break;
            case long l:
                number = l;
                break;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                number = parsed;
                break;
            case JsonElement { ValueKind: JsonValueKind.Number } element:
                number = element.GetDouble();
                break;
            case JsonElement { ValueKind: JsonValueKind.String } element when double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                number = parsed;
                break;
            default:
                result = 0;
                return false;
        }

        result = (float)number;
        return float.IsFinite(result);
    }

    /// <summary>Reads the value as text (numbers in the invariant culture); false for a missing value.</summary>
    public readonly bool TryGetString(out string result)
    {
        result = value switch
        {
            null => string.Empty,
            string s => s,
            JsonElement { ValueKind: JsonValueKind.String } element => element.GetString() ?? string.Empty,
            JsonElement { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined } => string.Empty,
            JsonElement element => element.GetRawText(),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? string.Empty,
        };
        return value is not null && value is not JsonElement { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined };
    }

    private static bool TryWhole(double number, out int result)
    {
        if (double.IsFinite(number) && Math.Floor(number) == number && number is >= int.MinValue and <= int.MaxValue)
        {
            result = (int)number;
            return true;
        }

        result = 0;
        return false;
    }
}
