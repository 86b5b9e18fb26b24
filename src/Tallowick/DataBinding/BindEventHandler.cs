using System.Reflection;
using Engine.Logging;
using Tallowick.Events;

namespace Tallowick.DataBinding;

/// <summary>
/// A list of methods, each named on a target object, that are called with one value of a chosen
/// parameter type. A value is accepted when it is of that type or of a type derived from it.
/// </summary>
[Serializable]
public sealed class BindEventHandler
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The type of the one argument every method takes.</summary>
    public VariableType parameterType = VariableType.None;

    /// <summary>The methods to call, by target and name.</summary>
    public List<BindEventEntry> eventHandler = [];

    /// <summary>The resolved methods, one per entry (null where an entry could not be resolved).</summary>
    public MethodInfo?[] methods = [];

    private readonly object?[] argument = new object?[1];

    /// <summary>The argument type of <paramref name="type"/>, or null for <see cref="VariableType.None"/>.</summary>
    public static Type? ParameterTypeOf(VariableType type) => type switch
    {
        VariableType.Bool => typeof(bool),
        VariableType.Int => typeof(int),
        VariableType.Float => typeof(float),
        VariableType.String => typeof(string),
        VariableType.Object => typeof(object),
        _ => null,
    };

    /// <summary>Finds, for each entry with a target, the method of its name that takes one argument of the parameter type (none for None).</summary>
    public void Initialize()
    {
        var parameter = ParameterTypeOf(parameterType);
        Type[] signature = parameter is null ? [] : [parameter];
        methods = new MethodInfo?[eventHandler.Count];
        for (var i = 0; i < eventHandler.Count; i++)
        {
            var entry = eventHandler[i];
            if (entry?.target is null)
            {
                continue;
            }

            methods[i] = entry.target.GetType().GetMethod(entry.methodName, InstanceMethods, signature);
            if (methods[i] is null)
            {
                Log.Error("No method " + entry.methodName + "(" + (parameter?.Name ?? string.Empty) + ") on " + entry.target + " to bind");
            }
        }
    }

    /// <summary>Calls every resolved method with <paramref name="value"/>.</summary>
    /// <exception cref="NotSupportedException">The parameter type is None.</exception>
    /// <exception cref="ArgumentException">The value is not of the parameter type (null for bool, int or float).</exception>
    public void Invoke(object? value)
    {
        var parameter = ParameterTypeOf(parameterType)
            ?? throw new NotSupportedException("Variable type " + parameterType + " is not supported");

        // Values of types derived from the parameter type are accepted (an entity for Object), and null
        // only where the argument can hold it.
        var accepted = value is null ? !parameter.IsValueType : parameter.IsInstanceOfType(value);
        if (!accepted)
        {
            throw new ArgumentException("Type mismatch between selected parameter type " + parameterType + " and given value type " + (value?.GetType().Name ?? "null"));
        }

        for (var i = 0; i < methods.Length; i++)
        {
            var method = methods[i];
            var target = eventHandler[i].target;
            if (method is null || target is null)
            {
                continue;
            }

            argument[0] = value;
            method.Invoke(target, argument);
        }

        argument[0] = null;
    }
}
