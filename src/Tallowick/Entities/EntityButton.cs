using Engine.UI;

namespace Tallowick.Entities;

/// <summary>A button that follows the lock state of its entity: unlocked ones are usable (or shown).</summary>
public class EntityButton : EntityDisplay
{
    /// <summary>The disable mode for the button.</summary>
    public DisableMode reactionToUnlockedMode = DisableMode.Interactable;

    /// <summary>Whether the entity state should be inversed.</summary>
    public bool inverse;

    private Button? button;

    public Button? Button => button ??= GetComponent<Button>();

    public override void ShowEntityInfo(Entity entity)
    {
        this.entity = entity;
        var state = entity.IsUnlocked() != inverse;
        if (reactionToUnlockedMode == DisableMode.Active)
        {
            SceneObject.SetActive(state);
        }
        else if (Button is { } target)
        {
            target.Interactable = state;
        }
    }
}
