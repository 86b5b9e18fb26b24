using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>
/// A display that can wait for another display (its parent) to set a value before it initialises, and
/// that passes its own value on to the displays waiting for it in turn instead of writing it.
/// </summary>
public class BaseDisplayListener<T> : BaseDisplaySetter<T>
{
    /// <summary>If we should wait for another display to set the value.</summary>
    public bool waitForParentDisplay;

    /// <summary>Display object to wait for before setting value: a setter itself or the object carrying one.</summary>
    public Component? parentDisplaySetter;

    private IDisplaySetter<T>? parentDisplay;
    private Component? resolvedFrom;

    /// <summary>The value this display started from, before it changed it.</summary>
    public T? OriginalValue { get; protected set; }

    /// <summary>The display waited for, resolved from <see cref="parentDisplaySetter"/> when first needed.</summary>
    public IDisplaySetter<T>? ParentDisplay
    {
        get
        {
            if (!ReferenceEquals(resolvedFrom, parentDisplaySetter))
            {
                resolvedFrom = parentDisplaySetter;
                parentDisplay = parentDisplaySetter as IDisplaySetter<T> ?? FindSetterOn(parentDisplaySetter?.SceneObject);
            }

            return parentDisplay;
        }
    }

    /// <summary>
    /// Runs <paramref name="intializeAction"/> with <paramref name="value"/> now or, when waiting for the
    /// parent display, once the parent has announced its value (at once when it already has).
    /// </summary>
    public virtual void Initialize(Action<T>? intializeAction, T value)
    {
        if (!waitForParentDisplay)
        {
            intializeAction?.Invoke(value);
            return;
        }

        var parent = ParentDisplay;
        if (parent is null)
        {
            // Waiting for nobody would leave the display blank for ever.
            Log.Error(Name + " waits for a parent display, but none is set; it initialises without one.");
            intializeAction?.Invoke(value);
            return;
        }

        if (intializeAction is not null)
        {
            // A copy of a live display arrives already registered; registering again would run it twice.
            parent.UnregisterOnSetDisplay(intializeAction);
            parent.RegisterOnSetDisplay(intializeAction, value);
        }
    }

    /// <summary>The first setter on <paramref name="sceneObject"/> other than this display, which cannot wait for itself.</summary>
    private IDisplaySetter<T>? FindSetterOn(SceneObject? sceneObject)
    {
        if (sceneObject is null)
        {
            return null;
        }

        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            var component = sceneObject.GetComponentAt(i);
            if (component is IDisplaySetter<T> setter && !ReferenceEquals(component, this) && !component.IsDestroyed)
            {
                return setter;
            }
        }

        return null;
    }

    /// <summary>Stops waiting for the parent display (owners call this when they are destroyed).</summary>
    protected void UnregisterFromParent(Action<T> intializeAction)
    {
        if (waitForParentDisplay)
        {
            ParentDisplay?.UnregisterOnSetDisplay(intializeAction);
        }
    }
}
