using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;

namespace Tallowick.Assets;

/// <summary>
/// Reads one asset's members from its content file. Every problem (a missing or malformed member, a member
/// the asset does not know, a reference to an asset that does not exist) fails with an
/// <see cref="AssetLoadException"/> that names the file and the asset. References to other assets are by
/// name and are filled in once every file has been read.
/// </summary>
public sealed class AssetReader
{
    private readonly JsonElement element;
    private readonly HashSet<string> consumed = new(StringComparer.Ordinal);
    private readonly DataAssetLoader.Session session;

    internal AssetReader(DataAssetLoader.Session session, string filePath, string assetName, JsonElement element)
    {
        this.session = session;
        this.element = element;
        FilePath = filePath;
        AssetName = assetName;
        consumed.Add(DataAssetLoader.NameMember);
    }

    /// <summary>A reader for one object nested in an asset; its checks join those of the asset.</summary>
    private AssetReader(AssetReader parent, string path, JsonElement element)
    {
        session = parent.session;
        this.element = element;
        FilePath = parent.FilePath;
        AssetName = parent.AssetName + " " + path;
        AfterReferenceChecks = parent.AfterReferenceChecks;
    }

    public string FilePath { get; }

    public string AssetName { get; }

    internal List<Action> AfterReferenceChecks { get; } = [];

    public bool Has(string member) => element.TryGetProperty(member, out _);

    public int RequireInt(string member) =>
        TryMember(member, out var value) ? ToInt(value, member) : throw Fail($"the member '{member}' is required.");

    public int GetInt(string member, int defaultValue) => TryMember(member, out var value) ? ToInt(value, member) : defaultValue;

    public float GetFloat(string member, float defaultValue) => TryMember(member, out var value) ? ToFloat(value, member) : defaultValue;

    public bool GetBool(string member, bool defaultValue) => TryMember(member, out var value) ? ToBool(value, member) : defaultValue;

    public string GetString(string member, string defaultValue) => TryMember(member, out var value) ? ToText(value, member) : defaultValue;

    public string RequireString(string member)
    {
        var text = TryMember(member, out var value) ? ToText(value, member) : throw Fail($"the member '{member}' is required.");
        return text.Length > 0 ? text : throw Fail($"the member '{member}' must not be empty.");
    }

    /// <summary>A point or size written as an array of two numbers (<c>[2.5, 1]</c>).</summary>
    public Vector2 GetVector2(string member, Vector2 defaultValue) =>
        TryMember(member, out var value) ? ToVector2(value, member) : defaultValue;

    public Vector2 RequireVector2(string member) =>
        TryMember(member, out var value) ? ToVector2(value, member) : throw Fail($"the member '{member}' is required.");

    /// <summary>An array of points (<c>[[2.5, 1], [3, 2]]</c>); <paramref name="defaultValue"/> when the member is absent.</summary>
    public Vector2[] GetVector2s(string member, Vector2[] defaultValue) => GetArray(member, defaultValue, "[x, y] pairs", ToVector2);

    /// <summary>An array of numbers (<c>[-3.6, 3.8]</c>); <paramref name="defaultValue"/> when the member is absent.</summary>
    public float[] GetFloats(string member, float[] defaultValue) => GetArray(member, defaultValue, "numbers", ToFloat);

    /// <summary>A colour written as <c>"#RRGGBB"</c> or <c>"#RRGGBBAA"</c>.</summary>
    public Color GetColor(string member, Color defaultValue)
    {
        if (!TryMember(member, out var value))
        {
            return defaultValue;
        }

        var text = ToText(value, member);
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw Fail($"the member '{member}' must be a colour written \"#RRGGBB\" or \"#RRGGBBAA\", not '{text}'.");
        }
    }

    /// <summary>An enumeration member, written as the value's name.</summary>
    public TEnum GetEnum<TEnum>(string member, TEnum defaultValue) where TEnum : struct, Enum
    {
        if (!TryMember(member, out var value))
        {
            return defaultValue;
        }

        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text is null || !Enum.TryParse<TEnum>(text, ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed) || char.IsAsciiDigit(text[0]) || text[0] == '-')
        {
            throw Fail($"the member '{member}' must be one of {string.Join(", ", Enum.GetNames<TEnum>())}.");
        }

        return parsed;
    }

    /// <summary>A reference to another asset by name (or null); <paramref name="assign"/> receives it once all files are read.</summary>
    public void GetReference<T>(string member, Action<T?> assign) where T : DataAsset
    {
        if (!TryMember(member, out var value))
        {
            return;
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            assign(null);
            return;
        }

        var name = ToText(value, member);
        session.AddReference(this, member, typeof(T), name, asset => assign((T)asset));
    }

    /// <summary>An array of references to other assets by name.</summary>
    public void GetReferences<T>(string member, Action<T[]> assign) where T : DataAsset
    {
        if (!TryMember(member, out var value))
        {
            return;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail($"the member '{member}' must be an array of asset names.");
        }

        var result = new T[value.GetArrayLength()];
        assign(result);
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var slot = index++;
            var name = ToText(item, $"{member}[{slot}]");
            session.AddReference(this, $"{member}[{slot}]", typeof(T), name, asset => result[slot] = (T)asset);
        }
    }

    /// <summary>An array of texts (<c>["a", "b"]</c>); empty when the member is absent.</summary>
    public List<string> GetStrings(string member)
    {
        var result = new List<string>();
        if (!TryMember(member, out var value))
        {
            return result;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail($"the member '{member}' must be an array of texts.");
        }

        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            result.Add(ToText(item, $"{member}[{index++}]"));
        }

        return result;
    }

    /// <summary>
    /// An object whose members are texts by name (<c>{"STR_PLAY": "Play"}</c>), in file order. A name that
    /// occurs twice, or a member that is not a string, is an error.
    /// </summary>
    public List<KeyValuePair<string, string>> GetStringMap(string member)
    {
        var result = new List<KeyValuePair<string, string>>();
        if (!TryMember(member, out var value))
        {
            return result;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail($"the member '{member}' must be an object of texts by name.");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                throw Fail($"'{member}' names '{property.Name}' more than once.");
            }

            result.Add(new KeyValuePair<string, string>(property.Name, ToText(property.Value, member + "." + property.Name)));
        }

        return result;
    }

    /// <summary>
    /// An array of named values, each written as {"key": ..., "type": ..., "value": ...}. The types are
    /// "bool", "int", "float", "string", "vector2", "vector3", "vector4", "quaternion", "color" (numbers in
    /// arrays), "key" (a key's asset name, held as a key field) or a registered asset type (an asset name).
    /// </summary>
    public List<T> GetNamedValues<T>(string member, Func<string, DynamicValue, T> make)
    {
        var result = new List<T>();
        if (!TryMember(member, out var value))
        {
            return result;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail($"the member '{member}' must be an array of {{\"key\", \"type\", \"value\"}} objects.");
        }

        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var path = $"{member}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"'{path}' must be an object with \"key\", \"type\" and \"value\".");
            }

            string? key = null;
            string? type = null;
            JsonElement? raw = null;
            foreach (var property in item.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "key":
                        key = ToText(property.Value, path + ".key");
                        break;
                    case "type":
                        type = ToText(property.Value, path + ".type");
                        break;
                    case "value":
                        raw = property.Value;
                        break;
                    default:
                        throw Fail($"'{path}' has the unknown member '{property.Name}'.");
                }
            }

            if (key is null || type is null || raw is null)
            {
                throw Fail($"'{path}' needs \"key\", \"type\" and \"value\".");
            }

            result.Add(make(key, ReadDynamicValue(raw.Value, type, path)));
        }

        return result;
    }

    /// <summary>
    /// An array of objects nested in the asset (a timeline's entries, a machine's events), each read by
    /// <paramref name="read"/> from its own reader; a member the object does not know is an error.
    /// </summary>
    public List<T> GetObjects<T>(string member, Func<AssetReader, T> read)
    {
        var result = new List<T>();
        if (!TryMember(member, out var value))
        {
            return result;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail($"the member '{member}' must be an array of objects.");
        }

        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var path = $"{member}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"'{path}' must be an object.");
            }

            result.Add(ReadNested(path, item, read));
        }

        return result;
    }

    /// <summary>One object nested in the asset, read by <paramref name="read"/> from its own reader; a member it does not know is an error.</summary>
    public T RequireObject<T>(string member, Func<AssetReader, T> read)
    {
        if (!TryMember(member, out var value))
        {
            throw Fail($"the member '{member}' is required.");
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail($"the member '{member}' must be an object.");
        }

        return ReadNested(member, value, read);
    }

    /// <summary>
    /// A value written as a type name and a value, as in named values (<c>"valueType": "int", "value": 3</c>);
    /// <paramref name="defaultValue"/> when neither member is present.
    /// </summary>
    public DynamicValue GetDynamicValue(string typeMember, string valueMember, DynamicValue defaultValue)
    {
        var hasType = TryMember(typeMember, out var typeElement);
        var hasValue = TryMember(valueMember, out var raw);
        if (!hasType && !hasValue)
        {
            return defaultValue;
        }

        if (!hasType || !hasValue)
        {
            throw Fail($"'{typeMember}' and '{valueMember}' must be given together.");
        }

        return ReadDynamicValue(raw, ToText(typeElement, typeMember), valueMember);
    }

    /// <summary>Registers a check that runs once every reference of every file is resolved.</summary>
    public void AfterReferences(Action check) => AfterReferenceChecks.Add(check);

    /// <summary>Makes the error for a problem with this asset; throw it.</summary>
    public AssetLoadException Fail(string problem) => new(FilePath, AssetName, problem);

    internal IEnumerable<string> UnreadMembers()
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!consumed.Contains(property.Name))
            {
                yield return property.Name;
            }
        }
    }

    private T[] GetArray<T>(string member, T[] defaultValue, string items, Func<JsonElement, string, T> read)
    {
        if (!TryMember(member, out var value))
        {
            return defaultValue;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail($"the member '{member}' must be an array of {items}.");
        }

        var result = new T[value.GetArrayLength()];
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[index] = read(item, $"{member}[{index}]");
            index++;
        }

        return result;
    }

    private T ReadNested<T>(string path, JsonElement item, Func<AssetReader, T> read)
    {
        var nested = new AssetReader(this, path, item);
        var result = read(nested);
        foreach (var unknown in nested.UnreadMembers())
        {
            throw nested.Fail($"the member '{unknown}' is unknown here.");
        }

        return result;
    }

    private DynamicValue ReadDynamicValue(JsonElement raw, string type, string path)
    {
        switch (type)
        {
            case "bool":
                return new DynamicValue(ToBool(raw, path));
            case "int":
                return new DynamicValue(ToInt(raw, path));
            case "float":
                return new DynamicValue(ToFloat(raw, path));
            case "string":
                return new DynamicValue(ToText(raw, path));
            case "vector2":
                var v2 = Numbers(raw, path, 2, 2);
                return new DynamicValue(new Vector2(v2[0], v2[1]));
            case "vector3":
                var v3 = Numbers(raw, path, 3, 3);
                return new DynamicValue(new Vector3(v3[0], v3[1], v3[2]));
            case "vector4":
                var v4 = Numbers(raw, path, 4, 4);
                return new DynamicValue(new Vector4(v4[0], v4[1], v4[2], v4[3]));
            case "quaternion":
                var q = Numbers(raw, path, 4, 4);
                return new DynamicValue(new Quaternion(q[0], q[1], q[2], q[3]));
            case "color":
                var c = Numbers(raw, path, 3, 4);
                return new DynamicValue(new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f));
            case "key":
                var keyValue = new DynamicValue(new KeyField());
                session.AddReference(this, path, typeof(Key), ToText(raw, path), asset => keyValue.Value = new KeyField((Key)asset));
                return keyValue;
        }

        if (!session.Types.TryGetType(type, out var assetType))
        {
            throw Fail($"'{path}' has the unknown value type '{type}'.");
        }

        var reference = new DynamicValue(null) { storedType = assetType.FullName! };
        if (raw.ValueKind != JsonValueKind.Null)
        {
            session.AddReference(this, path, assetType, ToText(raw, path), asset => reference.Value = asset);
        }

        return reference;
    }

    private bool TryMember(string member, out JsonElement value)
    {
        consumed.Add(member);
        return element.TryGetProperty(member, out value);
    }

    private int ToInt(JsonElement value, string member) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var result)
            ? result
            : throw Fail($"the member '{member}' must be a whole number.");

    private float ToFloat(JsonElement value, string member) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var result) && float.IsFinite(result)
            ? result
            : throw Fail($"the member '{member}' must be a number.");

    private bool ToBool(JsonElement value, string member) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail($"the member '{member}' must be true or false."),
    };

    private string ToText(JsonElement value, string member) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"the member '{member}' must be a string.");

    private Vector2 ToVector2(JsonElement value, string member)
    {
        var numbers = Numbers(value, member, 2, 2);
        return new Vector2(numbers[0], numbers[1]);
    }

    private float[] Numbers(JsonElement value, string member, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            throw Fail(min == max
                ? $"'{member}' must be an array of {min} numbers."
                : $"'{member}' must be an array of {min} to {max} numbers.");
        }

        var numbers = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            numbers[i] = ToFloat(item, $"{member}[{i}]");
            i++;
        }

        return numbers;
    }
}
