using System.Reflection;

namespace Tallowick.DataBinding;

/// <summary>
/// Reads and writes one field or property of one object through compiled, typed delegates, so that
/// publishing an unchanged value to the board costs no boxing. Made once per binding.
/// </summary>
public abstract class MemberAccessor
{
    /// <summary>The member's type.</summary>
    public abstract Type ValueType { get; }

    public abstract bool CanRead { get; }

    public abstract bool CanWrite { get; }

    /// <summary>An accessor for <paramref name="member"/> (an instance field or property) on <paramref name="target"/>.</summary>
    public static MemberAccessor Create(object target, MemberInfo member)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(member);
        var valueType = member switch
        {
            FieldInfo field => field.FieldType,
            PropertyInfo property => property.PropertyType,
            _ => throw new ArgumentException("Only fields and properties can be bound, not " + member.MemberType + ".", nameof(member)),
        };
        var accessorType = typeof(MemberAccessor<>).MakeGenericType(valueType);
        return (MemberAccessor)Activator.CreateInstance(accessorType, target, member)!;
    }

    /// <summary>Puts the member's value under <paramref name="key"/> on the board, unless the board already holds that value.</summary>
    public abstract void Publish(string key);

    /// <summary>
    /// Writes <paramref name="value"/> into the member (null writes the type's default); returns false,
    /// writing nothing, when the value is of another type or the member cannot be written.
    /// </summary>
    public abstract bool Write(object? value);
}
