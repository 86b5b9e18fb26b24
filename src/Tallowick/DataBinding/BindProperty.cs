using System.Reflection;
using Engine.Logging;

namespace Tallowick.DataBinding;

/// <summary>The base of bindings between a board key and a field or property of a target object.</summary>
public abstract class BindProperty : CacheBehaviour
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The resolved field or property.</summary>
    public MemberInfo? memberInfo;

    /// <summary>Key for the object we want to bind to.</summary>
    public string key = "BindKey";

    /// <summary>The target object.</summary>
    public object? target;

    /// <summary>The name of the field or property of <see cref="target"/>.</summary>
    public string memberName = string.Empty;

    /// <summary>Whether <see cref="memberName"/> names a field or a property.</summary>
    public MemberTypes memberInfoType = MemberTypes.Field;

    /// <summary>Reads and writes the resolved member, or null when it could not be resolved.</summary>
    protected MemberAccessor? accessor;

    /// <summary>
    /// Finds <see cref="memberName"/> on the target's type (or a base type) as an instance field or
    /// property, public or not; returns whether it was found, logging why not.
    /// </summary>
    public bool Resolve()
    {
        accessor = null;
        memberInfo = null;
        if (target is null)
        {
            Log.Error(Name + " has no target to bind " + memberName + " of");
            return false;
        }

        for (var type = target.GetType(); type is not null && memberInfo is null; type = type.BaseType)
        {
            memberInfo = memberInfoType switch
            {
                MemberTypes.Field => type.GetField(memberName, InstanceMembers),
                MemberTypes.Property => type.GetProperty(memberName, InstanceMembers),
                _ => null,
            };
        }

        if (memberInfo is null)
        {
            Log.Error(Name + " could not find the " + (memberInfoType == MemberTypes.Property ? "property " : "field ") + memberName + " on " + target.GetType().Name);
            return false;
        }

        accessor = MemberAccessor.Create(target, memberInfo);
        return true;
    }
}
