namespace Tallowick.Context;

/// <summary>A named slot holding the thing currently selected in one role (the chosen vehicle, the shop's inspected item).</summary>
public interface IContextManager
{
    /// <summary>Raised after every change of the selection.</summary>
    event Action? onContextChanged;

    /// <summary>The selection, or null.</summary>
    object? Context { get; }

    /// <summary>The selection when it is a <typeparamref name="T"/>, else the type's default.</summary>
    T? GetContext<T>();

    void Set(object? obj);

    void Clear();
}
