using Tallowick.UI;

namespace Tallowick.Entities;

/// <summary>Hands one entity to all of its displays (a card of the character screen) and shows itself.</summary>
public class EntityDisplayController : DisplayBehaviour
{
    /// <summary>All of our entity displays.</summary>
    public EntityDisplay[] entityDisplays = [];

    public Entity? entity;

    public virtual void Initialize(Entity entity)
    {
        this.entity = entity;
        Reinitialize();
    }

    /// <summary>Shows the remembered entity again on every display, in array order (after it changed, e.g. was bought).</summary>
    public void Reinitialize()
    {
        if (entity is null)
        {
            return;
        }

        for (var i = 0; i < entityDisplays.Length; i++)
        {
            entityDisplays[i].ShowEntityInfo(entity);
        }

        Show();
    }
}
