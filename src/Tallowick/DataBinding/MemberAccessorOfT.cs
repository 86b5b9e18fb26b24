/*
 * Compiles a getter and a setter for one member in the constructor, so later reads and writes need
 * no reflection calls. MemberAccessor.Create closes TValue over the member's declared type.
 * Publish then carries the value from the member to the board, and Write carries a given value
 * into the member; a delegate left null marks a direction the member does not support.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Tallowick.DataBinding;

/// <summary>The typed accessor of a member whose type is <typeparamref name="TValue"/>.</summary>
public sealed class MemberAccessor<TValue> : MemberAccessor
{
    private readonly object target;
    private readonly Func<object, TValue>? getter;
    private readonly Action<object, TValue>? setter;

    public MemberAccessor(object target, MemberInfo member)
    {
        this.target = target;
        var instance = Expression.Parameter(typeof(object), "target");
        // The delegates take a plain object, so it is cast to the type declaring the member, which
        // may be a base of the target's type.
        var typedInstance = Expression.Convert(instance, member.DeclaringType!);
        var value = Expression.Parameter(typeof(TValue), "value");
        switch (member)
        {
            case FieldInfo field:
                getter = Expression.Lambda<Func<object, TValue>>(Expression.Field(typedInstance, field), instance).Compile();
                if (!field.IsInitOnly && !field.IsLiteral)
                {
                    setter = Expression.Lambda<Action<object, TValue>>(Expression.Assign(Expression.Field(typedInstance, field), value), instance, value).Compile();
                }

                break;
            case PropertyInfo property:
                // An indexer's getter takes parameters, so it gets no delegate here.
                if (property.GetGetMethod(nonPublic: true) is { } get && get.GetParameters().Length == 0)
                {
                    getter = Expression.Lambda<Func<object, TValue>>(Expression.Property(typedInstance, property), instance).Compile();
                }

                if (property.GetSetMethod(nonPublic: true) is { } set && set.GetParameters().Length == 1)
                {
                    setter = Expression.Lambda<Action<object, TValue>>(Expression.Assign(Expression.Property(typedInstance, property), value), instance, value).Compile();
                }

                break;
        }
    }

    public override Type ValueType => typeof(TValue);

    public override bool CanRead => getter is not null;

    public override bool CanWrite => setter is not null;

    public override void Publish(string key)
    {
        if (getter is null)
        {
            return;
        }

        var value = getter(target);
        // Get returns null for a key never set too, so presence is checked first; a null member is
        // still published once.
        if (DataBindingManager.ContainsKey(key))
        {
            var stored = DataBindingManager.Get(key);
            // A stored int 5 does not match a float member holding 5, so the float replaces it.
            if (stored is null ? value is null : stored is TValue current && EqualityComparer<TValue>.Default.Equals(current, value))
            {
                return;
            }
        }

        DataBindingManager.Set(key, value);
    }

    public override bool Write(object? value)
    {
        if (setter is null)
        {
            return false;
        }

        // Nothing is converted: a boxed int 5 is refused by a float member.
        if (value is TValue typed)
        {
            setter(target, typed);
            return true;
        }

        // An absent value clears the member, as writing null through reflection would.
        if (value is null)
        {
            setter(target, default!);
            return true;
        }

        return false;
    }
}
