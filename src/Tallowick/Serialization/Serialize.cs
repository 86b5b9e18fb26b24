using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Rendering;

namespace Tallowick.Serialization;

/// <summary>
/// Turns values into text for storage and back: the Base64 form of a closed binary encoding, optionally
/// gzip-compressed. Only bool, int, float, string, lists (and arrays) of int, the records of this namespace,
/// key fields, and the engine values that convert to those records (vectors, quaternions, colours) are
/// accepted; anything else is refused with a clear error, because stored text may have been edited.
/// </summary>
public static class Serialize
{
    /// <summary>The engine value types that are converted to a record before encoding.</summary>
    private static readonly Type[] specialTypes =
    [
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(AnimationCurve), typeof(Keyframe),
    ];

    /// <summary>Whether values of <paramref name="type"/> can be serialized.</summary>
    public static bool IsSerializable(Type type) => Convertable(type) || ValueCodec.CanEncode(type);

    public static string SerializeObject(object value, bool useCompression)
    {
        ArgumentNullException.ThrowIfNull(value);
        var encodable = Convertable(value.GetType()) ? ConvertToSerializable(value) : value;
        return Convert.ToBase64String(ValueCodec.Encode(encodable, useCompression));
    }

    /// <summary>
    /// Reads text written by <see cref="SerializeObject"/> as <paramref name="type"/> (or as whatever it holds
    /// when the type is <see cref="object"/>). Text that is not such a value, or holds another type, fails
    /// with a <see cref="FormatException"/>.
    /// </summary>
    public static object DeserializeObject(string text, Type type, bool useCompression)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(type);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException exception)
        {
            throw new FormatException("The text is not Base64.", exception);
        }

        var decoded = ValueCodec.Decode(bytes, useCompression);
        return As(decoded, type);
    }

    public static T DeserializeObject<T>(string text, bool useCompression = false) => (T)DeserializeObject(text, typeof(T), useCompression);

    /// <summary>Serializes <paramref name="value"/> (uncompressed) into the string entry <paramref name="entryName"/>; returns the text.</summary>
    public static string Save(string entryName, object value)
    {
        var text = SerializeObject(value, false);
        PersistentData.SetString(entryName, text);
        return text;
    }

    /// <summary>
    /// Reads the entry <paramref name="entryName"/> as <paramref name="type"/>. An absent entry logs an error and
    /// reads as null; an empty one reads as null; one that cannot be decoded (an edited file) logs a warning
    /// and reads as null, so callers fall back to their defaults.
    /// </summary>
    public static object? Load(string entryName, Type type)
    {
        if (entryName.Length != 0 && !PersistentData.HasKey(entryName))
        {
            Log.Error("Prefs tag " + entryName + " does not exist, you must make sure it exists before trying to deserialize an object");
            return null;
        }

        var text = entryName.Length == 0 ? string.Empty : PersistentData.GetString(entryName, string.Empty);
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            return DeserializeObject(text, type, false);
        }
        catch (FormatException exception)
        {
            Log.Warning("Stored setting '" + entryName + "' does not hold a " + type.Name + " (" + exception.Message + "); it is ignored.");
            return null;
        }
    }

    public static T? Load<T>(string entryName) => Load(entryName, typeof(T)) is T value ? value : default;

    public static void Clear(string entryName) => PersistentData.DeleteKey(entryName);

    /// <summary>Whether <paramref name="type"/> is an engine value type that is converted to a record before encoding.</summary>
    public static bool Convertable(Type type) => Array.IndexOf(specialTypes, type) >= 0;

    public static object ConvertToSerializable(object value) => value switch
    {
        Vector2 v2 => new Float2(v2),
        Vector3 v3 => new Float3(v3),
        Vector4 v4 => new Float4(v4),
        Quaternion q => new Float4(q),
        Color color => new Color4(color),
        AnimationCurve curve => ToRecord(curve),
        Keyframe key => ToRecord(key),
        _ => throw new NotSupportedException("Type " + value.GetType().Name + " is not convertible as a special type"),
    };

    public static object UnconvertFromSerializable(object value, Type type)
    {
        if (!Convertable(type))
        {
            throw new NotSupportedException("Could not deserialize object to type " + type.Name);
        }

        return value switch
        {
            Float2 f2 when type == typeof(Vector2) => f2.ToVector2(),
            Float3 f3 when type == typeof(Vector3) => f3.ToVector3(),
            Float4 f4 when type == typeof(Vector4) && f4.storedType == Float4.VectorTypeName => f4.ToValue(),
            Float4 f4 when type == typeof(Quaternion) && f4.storedType == Float4.QuaternionTypeName => f4.ToValue(),
            Color4 c4 when type == typeof(Color) => c4.ToColor(),
            AnimationCurveSerializable curve when type == typeof(AnimationCurve) => ToCurve(curve),
            KeyframeSerializable key when type == typeof(Keyframe) => ToKeyframe(key),
            _ => throw new FormatException("A stored " + value.GetType().Name + " cannot be read as " + type.Name + "."),
        };
    }

    private static AnimationCurveSerializable ToRecord(AnimationCurve curve)
    {
        var frames = new KeyframeSerializable[curve.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = ToRecord(curve[i]);
        }

        return new AnimationCurveSerializable { frames = frames, postWrapMode = (int)curve.PostWrapMode, preWrapMode = (int)curve.PreWrapMode };
    }

    private static KeyframeSerializable ToRecord(Keyframe key) => new(key.Time, key.Value, key.InTangent, key.OutTangent);

    private static Keyframe ToKeyframe(KeyframeSerializable key) => new(key.time, key.value, key.inTangent, key.outTangent);

    private static AnimationCurve ToCurve(AnimationCurveSerializable record)
    {
        var frames = record.frames ?? [];
        var keys = new Keyframe[frames.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = ToKeyframe(frames[i]);
        }

        return new AnimationCurve(keys) { PostWrapMode = WrapMode(record.postWrapMode), PreWrapMode = WrapMode(record.preWrapMode) };
    }

    private static CurveWrapMode WrapMode(int stored) =>
        Enum.IsDefined((CurveWrapMode)stored)
            ? (CurveWrapMode)stored
            : throw new FormatException("A stored curve has the unknown wrap mode " + stored + ".");

    private static object As(object decoded, Type type)
    {
        if (type == typeof(object))
        {
            return decoded is Float4 f4 ? f4.ToValue() : decoded;
        }

        if (Convertable(type))
        {
            return UnconvertFromSerializable(decoded, type);
        }

        if (decoded is List<int> list && type == typeof(int[]))
        {
            return list.ToArray();
        }

        if (!type.IsInstanceOfType(decoded))
        {
            throw new FormatException("The stored value is a " + decoded.GetType().Name + ", not a " + type.Name + ".");
        }

        return decoded;
    }
}
