using Engine.Core;

namespace Tallowick.UI;

/// <summary>
/// A display that announces the value it sets to the displays waiting for it (a text that must be filled
/// before it is translated). A display registering after a value was announced is initialised at once,
/// so the order in which displays are created does not matter.
/// </summary>
public class BaseDisplaySetter<T> : CacheBehaviour, IDisplaySetter<T>
{
    /// <summary>The displays waiting for this one's value.</summary>
    public CallbackList<T> OnSetDisplay = new();

    /// <summary>A value was announced at least once.</summary>
    protected bool alreadyInvoked;

    /// <summary>The value last set.</summary>
    public T? SetValue { get; protected set; }

    /// <summary>Whether a value was announced at least once.</summary>
    public bool AlreadyInvoked => alreadyInvoked;

    public virtual void RegisterOnSetDisplay(Action<T> action, T value)
    {
        ArgumentNullException.ThrowIfNull(action);

        // Registered before the first call, so this display already counts its listener while that call writes.
        OnSetDisplay.AddListener(action);
        if (alreadyInvoked)
        {
            // The registrant initialises with its own value: what was announced before it came went by.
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
