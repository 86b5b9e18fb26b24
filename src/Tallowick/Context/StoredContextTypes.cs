using System.Numerics;
using Engine.Rendering;
using Tallowick.Serialization;

namespace Tallowick.Context;

/// <summary>
/// The closed table of value types a stored context selection may name. The stored type name comes
/// from stored settings that a cloud restore or an edit can change, so it is only ever looked up here
/// (and, for keys, compared with the registered key's own type), never resolved as a type name.
/// </summary>
internal static class StoredContextTypes
{
    private static readonly Dictionary<string, Type> valueTypes = Create();

    /// <summary>The name stored for values of <paramref name="type"/>: its full name, without assembly versions.</summary>
    public static string NameOf(Type type) => type.ToString();

    /// <summary>The value type stored as <paramref name="name"/>, when it is one the serialisation helpers read.</summary>
    public static bool TryGetValueType(string name, out Type type) => valueTypes.TryGetValue(name, out type!);

    /// <summary>Whether <paramref name="key"/>'s type, or one of its base types, is stored as <paramref name="name"/>.</summary>
    public static bool IsKeyOfType(Key key, string name)
    {
        for (var type = key.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            if (string.Equals(NameOf(type), name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static Dictionary<string, Type> Create()
    {
        Type[] candidates =
        [
            typeof(bool), typeof(int), typeof(float), typeof(string), typeof(List<int>), typeof(int[]),
            typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color),
            typeof(Float2), typeof(Float3), typeof(Float4), typeof(Int2), typeof(Int3), typeof(Color4),
            typeof(KeyframeSerializable), typeof(AnimationCurveSerializable), typeof(KeyField),
        ];
        var table = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in candidates)
        {
            if (Serialize.IsSerializable(type))
            {
                table[NameOf(type)] = type;
            }
        }

        return table;
    }
}
