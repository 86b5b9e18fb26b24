namespace Tallowick.UI;

/// <summary>A display that sets a value other displays wait for before they initialise.</summary>
public interface IDisplaySetter<T>
{
    /// <summary>Calls <paramref name="action"/> with <paramref name="value"/> at once when a value was already announced, and with every value announced from now on.</summary>
    void RegisterOnSetDisplay(Action<T> action, T value);

    void UnregisterOnSetDisplay(Action<T> action);
}
