/*
 * Compares the shown entity with a context's selection, both when a new entity is handed in and
 * when the context reports a change. The subscription lasts until OnDestroy whatever the active
 * state, so a mark switched off here still hears the change that switches it on.
 */
using Tallowick.Context;

namespace Tallowick.Entities;

/// <summary>Switched on exactly while its entity is the selection of a context (the "selected" mark on a card).</summary>
public class EntityContextHighlight : EntityDisplay
{
    /// <summary>The context object to read from.</summary>
    public IContextManager? contextObject;

    /// <summary>
    /// The manager holding our handler, so removal still reaches it after contextObject is
    /// replaced.
    /// </summary>
    private IContextManager? subscribed;

    protected override void OnCreate() => Subscribe();

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onContextChanged -= ContextChanged;
            subscribed = null;
        }
    }

    public override void ShowEntityInfo(Entity entity)
    {
        this.entity = entity;
        Subscribe();
        ContextChanged();
    }

    public void ContextChanged()
    {
        // A null entity never matches, even when the context's selection is null too.
        var selected = contextObject is not null && entity is not null && ReferenceEquals(contextObject.Context, entity);
        SceneObject.SetActive(selected);
    }

    private void Subscribe()
    {
        if (ReferenceEquals(subscribed, contextObject))
        {
            return;
        }

        if (subscribed is not null)
        {
            subscribed.onContextChanged -= ContextChanged;
        }

        subscribed = contextObject;
        if (subscribed is not null)
        {
            subscribed.onContextChanged += ContextChanged;
        }
    }
}
