using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>
/// The handler of event agents: callbacks the scene wires, either without an argument (<see cref="eventHandler"/>)
/// or taking the one argument of <see cref="parameterType"/>, checked against the raised value.
/// </summary>
[Serializable]
public class EventHandlerAdvanced : EventHandlerBasic
{
    /// <summary>A disabled handler ignores invocations (argument types are still checked).</summary>
    public bool enabled = true;

    /// <summary>The type of the argument its callbacks take, or <see cref="VariableType.None"/>.</summary>
    public VariableType parameterType = VariableType.None;

    /// <summary>The callbacks without an argument.</summary>
    public CallbackList eventHandler = new();

    /// <summary>The callbacks that take the argument, in the order they were wired.</summary>
    private CallbackList<object?> methods = new();

    /// <summary>The argument type each of <see cref="methods"/> was wired for, at the same index.</summary>
    private List<Type> methodTypes = [];

    /// <summary>The run-time type each parameter type names, or null for <see cref="VariableType.None"/>.</summary>
    public static Type? TypeOf(VariableType type) => type switch
    {
        VariableType.Bool => typeof(bool),
        VariableType.Int => typeof(int),
        VariableType.Float => typeof(float),
        VariableType.String => typeof(string),
        VariableType.Object => typeof(object),
        _ => null,
    };

    /// <summary>Wires a callback without an argument.</summary>
    public void AddListener(Action callback) => eventHandler.AddListener(callback);

    /// <summary>Wires a callback that takes the event's argument; its type must accept <see cref="parameterType"/>.</summary>
    public void AddListener<T>(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        methods.AddListener(value => callback((T)value!));
        methodTypes.Add(typeof(T));
    }

    /// <summary>Checks the wired callbacks against the parameter type, then registers with the event key.</summary>
    /// <exception cref="InvalidOperationException">The handler has no event key, or a callback takes another type.</exception>
    public override void Initialize(SceneObject? owner)
    {
        if (eventKey is null)
        {
            throw new InvalidOperationException("Event key is null on " + owner?.Name);
        }

        var expected = TypeOf(parameterType);
        for (var i = 0; i < methodTypes.Count; i++)
        {
            if (expected is null || !methodTypes[i].IsAssignableFrom(expected))
            {
                throw new InvalidOperationException(
                    "A callback of " + eventKey.AssetName + " on " + owner?.Name + " takes " + methodTypes[i] + " but the parameter type is " + parameterType);
            }
        }

        base.Initialize(owner);
    }

    public override void InvokeEvent()
    {
        if (debug)
        {
            Log.Info("Invoking event " + eventKey?.AssetName + " on object " + Owner?.Name + " and event enabled is " + (enabled ? "True" : "False"));
        }

        if (enabled)
        {
            eventHandler.Invoke();
        }
    }

    /// <summary>Calls the argument callbacks with <paramref name="value"/>; with no parameter type, behaves as <see cref="InvokeEvent()"/>.</summary>
    /// <exception cref="ArgumentException">The value is not of the parameter type (checked even when disabled).</exception>
    public override void InvokeEvent(object? value)
    {
        if (parameterType == VariableType.None)
        {
            InvokeEvent();
            return;
        }

        if (debug)
        {
            Log.Info("Invoking event privately " + name + " with value " + value + " and event enabled is " + (enabled ? "True" : "False"));
        }

        if (!Accepts(value))
        {
            throw new ArgumentException("Type mismatch between selected parameter type " + parameterType + " and given value type " + (value?.GetType().ToString() ?? "null"));
        }

        if (enabled)
        {
            methods.Invoke(value);
        }
    }

    private bool Accepts(object? value) => parameterType switch
    {
        VariableType.Object => true,
        VariableType.String => value is null or string,
        _ => value is not null && value.GetType() == TypeOf(parameterType),
    };
}
