using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Context;

/// <summary>
/// Invokes callback lists when its own value (usually the entity its object shows) becomes the
/// selection of a context, and when it stops being it. A selection restored at start-up counts as a
/// change, so a restored choice shows as selected.
/// </summary>
public sealed class ContextEvents : Component
{
    /// <summary>The context manager for this object.</summary>
    public IContextManager? contextManager;

    /// <summary>The related entity type that we are interested in being in context.</summary>
    public DynamicValue contextObject = new(null);

    /// <summary>If debug mode should be enabled.</summary>
    public bool debug;

    /// <summary>Methods to invoke when the entity is selected.</summary>
    public CallbackList onSelected = new();

    /// <summary>Methods to invoke when the entity is deselected.</summary>
    public CallbackList onDeselected = new();

    private IContextManager? subscribed;

    /// <summary>This object's value is the selection.</summary>
    public bool InContext { get; private set; }

    /// <summary>Compares this object's value with the selection and invokes the callbacks of a change (only while enabled).</summary>
    public void CheckContext()
    {
        if (!IsActiveAndEnabled || contextManager is null)
        {
            return;
        }

        var selected = Equals(contextObject?.Value, contextManager.Context);
        if (selected && !InContext)
        {
            InContext = true;
            onSelected.Invoke();
            if (debug)
            {
                Log.Info(SceneObject.Name + " selected and is in context");
            }
        }
        else if (!selected && InContext)
        {
            InContext = false;
            onDeselected.Invoke();
        }
    }

    protected override void OnStart()
    {
        Subscribe(contextManager);

        // A stored selection is restored at key start-up without a change event; check once keys are ready.
        Key.InvokeOnKeysReady(CheckContext);
    }

    protected override void OnDestroy() => Subscribe(null);

    private void Subscribe(IContextManager? manager)
    {
        if (subscribed is not null)
        {
            subscribed.onContextChanged -= CheckContext;
        }

        subscribed = manager;
        if (manager is not null)
        {
            manager.onContextChanged += CheckContext;
        }
    }
}
