using Engine.Core;

namespace Tallowick.DataBinding;

/// <summary>
/// The base of displays that announce the value they set to the displays waiting for them. A display
/// that registers after a value was announced is called at once, so the order in which displays are
/// created does not matter.
/// </summary>
public abstract class ValueSetter<T> : CacheBehaviour, IValueSetter<T>
{
    /// <summary>The displays waiting for this one's value.</summary>
    public CallbackList<T> OnSetDisplay = new();

    /// <summary>A value was announced at least once.</summary>
    protected bool alreadyInvoked;

    /// <summary>The value last set.</summary>
    public T? SetValue { get; protected set; }

    public virtual void RegisterOnSetDisplay(Action<T> action, T value)
    {
        ArgumentNullException.ThrowIfNull(action);

        // Registered before the first call, so this display already counts its listener while that call writes.
        OnSetDisplay.AddListener(action);
        if (alreadyInvoked)
        {
            action(value);
        }
    }

    public virtual void UnregisterOnSetDisplay(Action<T> action) => OnSetDisplay.RemoveListener(action);

    /// <summary>Announces <paramref name="value"/> to every waiting display.</summary>
    public void InvokeOnSetDisplay(T value)
    {
        alreadyInvoked = true;
        OnSetDisplay.Invoke(value);
    }

    /// <summary>Announces <paramref name="value"/>; returns whether any display was waiting for it.</summary>
    public bool TryInvokeOnSetDisplay(T value)
    {
        InvokeOnSetDisplay(value);
        return OnSetDisplay.Count > 0;
    }
}
