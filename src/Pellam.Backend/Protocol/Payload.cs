using System.Text.Json;

namespace Pellam.Backend.Protocol;

/// <summary>
/// Typed reading of a request's JSON object: a missing member, a member of the wrong type or text that may not
/// be stored is refused with INVALID_ARGUMENT naming the member. A JSON null counts as a missing member.
/// </summary>
public readonly struct Payload(JsonElement element)
{
    public JsonElement Element { get; } = element;

    public bool Has(string name) => TryGet(name, out _);

    public bool TryGet(string name, out JsonElement value) =>
        Element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    public int RequiredInt32(string name)
    {
        if (!TryGet(name, out var value))
        {
            throw ApiException.Invalid($"\"{name}\" is missing.");
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw ApiException.Invalid($"\"{name}\" must be a 32-bit integer.");
        }

        return number;
    }

    public bool OptionalBool(string name, bool fallback = false)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ApiException.Invalid($"\"{name}\" must be true or false."),
        };
    }

    public string? OptionalString(string name)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        return ReadText(value, name);
    }

    public Payload? OptionalObject(string name)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.Object ? new Payload(value) : throw ApiException.Invalid($"\"{name}\" must be an object.");
    }

    public Payload RequiredObject(string name) =>
        OptionalObject(name) ?? throw ApiException.Invalid($"\"{name}\" is missing.");

    /// <summary>An array of texts, each at most <paramref name="maxLength"/> characters, at most <paramref name="maxCount"/> of them.</summary>
    public List<string> RequiredTextList(string name, int maxCount, int maxLength)
    {
        if (!TryGet(name, out var value))
        {
            throw ApiException.Invalid($"\"{name}\" is missing.");
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw ApiException.Invalid($"\"{name}\" must be an array of texts.");
        }

        if (value.GetArrayLength() > maxCount)
        {
            throw ApiException.Invalid($"\"{name}\" holds more than {maxCount} items.");
        }

        var list = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            var text = ReadText(item, name);
            if (text.Length > maxLength)
            {
                throw ApiException.Invalid($"An item of \"{name}\" is longer than {maxLength} characters.");
            }

            list.Add(text);
        }

        return list;
    }

    /// <summary>Text that may be stored; refuses other kinds of value.</summary>
    public static string ReadText(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw ApiException.Invalid($"\"{name}\" must be text.");
        }

        string text;
        try
        {
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate cannot become text.
            throw ApiException.Invalid($"\"{name}\" holds an invalid character.");
        }

        return StoredText.Check(text, name);
    }

    /// <summary>
    /// Refuses any text (member names too) anywhere inside <paramref name="value"/> that may not be stored, and
    /// any number too large for a double (it could never be written back).
    /// </summary>
    public static void CheckStorable(JsonElement value, string name)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                ReadText(value, name);
                break;
            case JsonValueKind.Number:
                if (!value.TryGetDouble(out var number) || !double.IsFinite(number))
                {
                    throw ApiException.Invalid($"\"{name}\" holds a number out of range.");
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    CheckStorable(item, name);
                }

                break;
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                {
                    string memberName;
                    try
                    {
                        memberName = member.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw ApiException.Invalid($"\"{name}\" holds an invalid character.");
                    }

                    StoredText.Check(memberName, name);
                    CheckStorable(member.Value, name);
                }

                break;
        }
    }
}
