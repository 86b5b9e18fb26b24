using Tallowick.Context;

namespace Tallowick.Entities;

/// <summary>A card that always shows the entity currently selected in a context (the vehicle chosen for the next run).</summary>
public class EntityContextDisplay : EntityDisplayController
{
    /// <summary>The context manager with our selected entity.</summary>
    public IContextManager? informationContext;

    private IContextManager? subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        subscribed = informationContext;
        if (subscribed is not null)
        {
            subscribed.onContextChanged += UpdateDisplay;
        }

        UpdateDisplay();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onContextChanged -= UpdateDisplay;
            subscribed = null;
        }
    }

    public void UpdateDisplay()
    {
        Show();
        if (informationContext?.GetContext<Entity>() is { } selected)
        {
            Initialize(selected);
        }
    }
}
