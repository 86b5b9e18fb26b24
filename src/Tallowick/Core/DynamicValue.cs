using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Serialization;

namespace Tallowick;

/// <summary>
/// A tagged value for loosely typed authored data (entity data, data dictionaries, conditions): the type's
/// name plus the value encoded as text, or, for engine objects, the object reference itself.
/// </summary>
public sealed class DynamicValue
{
    /// <summary>The full name of the value's type; empty means bool.</summary>
    public string storedType = string.Empty;

    /// <summary>The value encoded as text; empty means the type's default.</summary>
    public string storedValue = string.Empty;

    /// <summary>The referenced engine object, used instead of <see cref="storedValue"/> for engine object types.</summary>
    public object? storedObjectValue;

    private static readonly Type[] supportedTypes =
    [
        typeof(bool), typeof(int), typeof(float), typeof(string), typeof(Vector2), typeof(Vector3), typeof(Vector4),
        typeof(Quaternion), typeof(Color), typeof(AnimationCurveSerializable), typeof(AnimationCurve), typeof(Sprite), typeof(Transform),
        typeof(SceneObject), typeof(DataAsset), typeof(Component), typeof(Texture), typeof(KeyField),
    ];

    private static readonly Type[] engineObjectTypes =
    [
        typeof(Sprite), typeof(Transform), typeof(SceneObject), typeof(DataAsset), typeof(Component), typeof(Texture),
    ];

    // Stored type names resolve only through this table: the supported types, and the derived types that
    // code has stored. A name from content or storage can never select an arbitrary type.
    private static readonly Dictionary<string, Type> knownTypes = CreateKnownTypes();
    private static readonly HashSet<string> reportedUnknownTypes = new(StringComparer.Ordinal);

    private object? value;
    private bool hasValue;
    private Type? resolvedType;
    private string? resolvedFrom;

    public DynamicValue()
    {
    }

    public DynamicValue(object? value)
    {
        if (value is not null && !IsTypeSupported(value.GetType()))
        {
            throw new NotSupportedException("Object of type " + value.GetType() + " is not supported by DynamicValue");
        }

        Value = value;
    }

    /// <summary>The type of the value: bool when <see cref="storedType"/> is empty; null when the name is unknown.</summary>
    public Type? ValueSetType
    {
        get
        {
            if (storedType.Length == 0)
            {
                return typeof(bool);
            }

            if (!ReferenceEquals(resolvedFrom, storedType))
            {
                resolvedType = knownTypes.GetValueOrDefault(storedType);
                resolvedFrom = storedType;
            }

            return resolvedType;
        }
    }

    /// <summary>The decoded value (cached); a <see cref="KeyField"/> reads as the key it resolves to.</summary>
    public object? Value
    {
        get
        {
            var type = ValueSetType;
            if (!hasValue || value?.GetType() != type)
            {
                value = Decode(type);
                hasValue = true;
            }

            return value is KeyField keyField ? keyField.Key : value;
        }
        set
        {
            this.value = value;
            hasValue = true;
            if (value is null || IsEngineObjectType(value.GetType()))
            {
                storedObjectValue = value;
                storedValue = string.Empty;
                SetStoredType(value?.GetType() ?? typeof(object));
            }
            else
            {
                storedValue = Serialize.SerializeObject(value, false);
                storedObjectValue = null;
                SetStoredType(value.GetType());
            }
        }
    }

    /// <summary>
    /// The decoded value with a <see cref="KeyField"/> left unresolved, for views built before keys are
    /// registered (content loads first); read them through <see cref="Resolve"/>.
    /// </summary>
    internal object? UnresolvedValue
    {
        get
        {
            _ = Value;
            return value;
        }
    }

    /// <summary>A new list of the supported types, in order.</summary>
    public static List<Type> SupportedTypes => [.. supportedTypes];

    /// <summary>Whether values of <paramref name="type"/> can be held: one of the supported types or derived from one.</summary>
    public static bool IsTypeSupported(Type type)
    {
        for (var i = 0; i < supportedTypes.Length; i++)
        {
            if (supportedTypes[i].IsAssignableFrom(type))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The empty string for string; otherwise a new default instance. A type that cannot make one (no
    /// parameterless constructor) is logged and gives null, its default, not a value of another type.
    /// </summary>
    public static object? GetDefault(Type type)
    {
        if (type == typeof(string))
        {
            return string.Empty;
        }

        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception exception) when (exception is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(exception.ToString());
            return null;
        }
    }

    /// <summary>
    /// Compares the observed <paramref name="check"/> with this reference value. Numbers must be of the same
    /// type; GreaterThan and LessThan ask whether the observed value is greater or less than the reference.
    /// Other values are equal when they are the same object or equal by value.
    /// </summary>
    public bool Compare(object? check, ComparisonMode mode)
    {
        var reference = Value;
        if (check is null)
        {
            return reference is null;
        }

        var checkType = check.GetType();
        if (!IsTypeSupported(checkType))
        {
            throw new NotSupportedException("Object of type " + checkType + " is not a number type or is not supported");
        }

        if (reference is int or float)
        {
            if (checkType != reference.GetType())
            {
                throw new NotSupportedException("Object of type " + checkType + " is not a number type or is not supported with " + reference.GetType());
            }

            if (reference is int referenceInt)
            {
                var observed = (int)check;
                return mode switch
                {
                    ComparisonMode.GreaterThan => observed > referenceInt,
                    ComparisonMode.LessThan => observed < referenceInt,
                    ComparisonMode.NotEqual => observed != referenceInt,
                    _ => observed == referenceInt,
                };
            }

            var referenceFloat = (float)reference;
            var observedFloat = (float)check;
            return mode switch
            {
                ComparisonMode.GreaterThan => observedFloat > referenceFloat,
                ComparisonMode.LessThan => observedFloat < referenceFloat,
                ComparisonMode.NotEqual => observedFloat != referenceFloat,
                _ => observedFloat == referenceFloat,
            };
        }

        var equal = ReferenceEquals(reference, check) || (reference is not null && reference.Equals(check));
        return mode switch
        {
            ComparisonMode.Equal => equal,
            ComparisonMode.NotEqual => !equal,
            _ => false,
        };
    }

    public override string ToString() => Value?.ToString() ?? "null";

    /// <summary>A key field as the key it points at now; any other value unchanged.</summary>
    internal static object? Resolve(object? stored) => stored is KeyField keyField ? keyField.Key : stored;

    internal static bool IsEngineObjectType(Type type)
    {
        for (var i = 0; i < engineObjectTypes.Length; i++)
        {
            if (engineObjectTypes[i].IsAssignableFrom(type))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes a stored type name resolvable (asset types register theirs so content can name them).</summary>
    internal static void RememberType(Type type)
    {
        if (type.FullName is { } name && IsTypeSupported(type))
        {
            knownTypes.TryAdd(name, type);
        }
    }

    private void SetStoredType(Type type)
    {
        RememberType(type);
        storedType = type == typeof(bool) ? string.Empty : type.FullName!;
    }

    private object? Decode(Type? type)
    {
        if (type is null)
        {
            if (reportedUnknownTypes.Add(storedType))
            {
                Log.Error("DynamicValue holds a value of unknown type " + storedType + "; it reads as null");
            }

            return null;
        }

        if (type == typeof(object) || IsEngineObjectType(type))
        {
            return storedObjectValue;
        }

        if (storedValue.Length == 0)
        {
            return GetDefault(type);
        }

        try
        {
            return Serialize.DeserializeObject(storedValue, type, false);
        }
        catch (FormatException exception)
        {
            Log.Error("DynamicValue of type " + storedType + " could not be decoded (" + exception.Message + "); its default is used");
            return GetDefault(type);
        }
    }

    private static Dictionary<string, Type> CreateKnownTypes()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal) { [typeof(object).FullName!] = typeof(object) };
        foreach (var type in supportedTypes)
        {
            types[type.FullName!] = type;
        }

        return types;
    }
}
