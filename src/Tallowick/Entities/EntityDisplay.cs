using Engine.Scenes;

namespace Tallowick.Entities;

/// <summary>Shows one entity handed to it by a controller (its name, lock state, a value ...).</summary>
public abstract class EntityDisplay : Component
{
    public Entity? entity;

    /// <summary>The entity shown last.</summary>
    public Entity? Key => entity;

    public abstract void ShowEntityInfo(Entity entity);
}
