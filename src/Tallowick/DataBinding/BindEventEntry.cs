namespace Tallowick.DataBinding;

/// <summary>One operation of a <see cref="BindEventHandler"/>: a method of a target object, by name.</summary>
[Serializable]
public sealed class BindEventEntry
{
    /// <summary>The object whose method is called (a component, a data asset, ...).</summary>
    public object? target;

    /// <summary>The name of the method; it takes one argument of the handler's parameter type.</summary>
    public string methodName = string.Empty;

    public BindEventEntry()
    {
    }

    public BindEventEntry(object? target, string methodName)
    {
        this.target = target;
        this.methodName = methodName;
    }
}
