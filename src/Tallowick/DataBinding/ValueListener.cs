using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.DataBinding;

/// <summary>
/// A display that can wait for another display (its parent) to set a value before it initialises, and
/// that announces its own value to the displays waiting for it in turn.
/// </summary>
public abstract class ValueListener<T> : ValueSetter<T>
{
    /// <summary>If we should wait for another display to set the value.</summary>
    public bool waitForParentDisplay;

    /// <summary>Display object to wait for before setting value.</summary>
    public Component? parentDisplaySetter;

    private IValueSetter<T>? parentDisplay;

    /// <summary>The value this display started from (before it changed it).</summary>
    public T? OriginalValue { get; protected set; }

    /// <summary>The display waited for: <see cref="parentDisplaySetter"/>, or the setter on its object.</summary>
    public IValueSetter<T>? ParentDisplay
    {
        get
        {
            if (parentDisplay is null && parentDisplaySetter is not null)
            {
                parentDisplay = parentDisplaySetter as IValueSetter<T> ?? parentDisplaySetter.GetComponent<IValueSetter<T>>();
            }

            return parentDisplay;
        }
    }

    /// <summary>
    /// Runs <paramref name="initializeAction"/> with <paramref name="value"/> now, or, when waiting for a
    /// parent display, once the parent has set its value (at once when it already has).
    /// </summary>
    public virtual void Initialize(Action<T>? initializeAction, T value)
    {
        if (!waitForParentDisplay)
        {
            initializeAction?.Invoke(value);
            return;
        }

        var parent = ParentDisplay;
        if (parent is null)
        {
            Log.Error(Name + " waits for a parent display, but none is set; it initialises without one.");
            initializeAction?.Invoke(value);
            return;
        }

        if (initializeAction is not null)
        {
            // A copy of a live display arrives already registered; registering again would run it twice.
            parent.UnregisterOnSetDisplay(initializeAction);
            parent.RegisterOnSetDisplay(initializeAction, value);
        }
    }

    /// <summary>Stops waiting for the parent display.</summary>
    protected void UnregisterFromParent(Action<T> initializeAction)
    {
        if (waitForParentDisplay)
        {
            ParentDisplay?.UnregisterOnSetDisplay(initializeAction);
        }
    }
}
