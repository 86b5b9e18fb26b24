using Tallowick.Context;

namespace Tallowick.Entities;

/// <summary>A button that makes its entity the selection of a context (choosing the vehicle for the next run).</summary>
public class EntityContextButton : EntityButton
{
    /// <summary>Context object to set.</summary>
    public IContextManager? contextObject;

    protected override void OnCreate() => Button?.OnClick.AddListener(AddToContext);

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(AddToContext);

    public void AddToContext()
    {
        if (entity is not null)
        {
            contextObject?.Set(entity);
        }
    }
}
