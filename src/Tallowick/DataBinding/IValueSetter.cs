namespace Tallowick.DataBinding;

/// <summary>
/// A display that sets a value which other displays wait for (a name that must be written before it is
/// translated, a translation that must exist before its placeholders are filled).
/// </summary>
public interface IValueSetter<T>
{
    /// <summary>Calls <paramref name="action"/> with <paramref name="value"/> at once when a value was already set, and with each value set from now on.</summary>
    void RegisterOnSetDisplay(Action<T> action, T value);

    void UnregisterOnSetDisplay(Action<T> action);
}
