namespace Tallowick.Entities;

/// <summary>Switched on exactly when its entity is unlocked (or locked, with <see cref="inverse"/>): a lock badge, a price tag.</summary>
public class EntityEnableDisplay : EntityDisplay
{
    /// <summary>Whether the entity state should be inversed.</summary>
    public bool inverse;

    public override void ShowEntityInfo(Entity entity)
    {
        this.entity = entity;
        SceneObject.SetActive(entity.IsUnlocked() != inverse);
    }
}
