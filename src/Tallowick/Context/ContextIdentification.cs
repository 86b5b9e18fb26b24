using Engine.Scenes;
using Tallowick.Entities;

namespace Tallowick.Context;

/// <summary>
/// An identification that follows a context: it shows the selected entity and re-initialises the
/// displays on its object and below whenever the selection changes.
/// </summary>
public sealed class ContextIdentification : Identification
{
    /// <summary>Whether the identification objects are updated every time the component is enabled.</summary>
    public bool initializeWhenEnabled = true;

    /// <summary>The context object.</summary>
    public ContextManager? context;

    private ContextManager? subscribed;
    private readonly List<IInitializable> initializables = [];

    /// <summary>Points the identification at the selected entity and initialises every initialisable component on the object and its children.</summary>
    public void UpdateID() => UpdateID(enabling: false);

    protected override void OnEnable()
    {
        if (initializeWhenEnabled)
        {
            UpdateID(enabling: true);

            // A stored selection is restored at key start-up without a change event; follow it once keys are ready.
            if (!Tallowick.Key.Ready)
            {
                Tallowick.Key.InvokeOnKeysReady(UpdateID);
            }
        }

        if (!ReferenceEquals(subscribed, context))
        {
            if (subscribed is not null)
            {
                subscribed.onContextChanged -= UpdateID;
            }

            subscribed = context;
            if (context is not null)
            {
                context.onContextChanged += UpdateID;
            }
        }

        base.OnEnable();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onContextChanged -= UpdateID;
            subscribed = null;
        }
    }

    private void UpdateID(bool enabling)
    {
        if (IsDestroyed || context is null || !SceneObject.ActiveInHierarchy || context.Context is null)
        {
            return;
        }

        var selected = context.GetContext<Entity>();

        // While enabling, the base registers the entity right after; setting the property now would register it twice.
        if (enabling)
        {
            entity = selected;
        }
        else
        {
            Key = selected;
        }

        initializables.Clear();
        SceneObject.GetComponentsInChildren(initializables, includeInactive: true);
        for (var i = 0; i < initializables.Count; i++)
        {
            initializables[i].Initialize();
        }
    }
}
