using Tallowick.Assets;
using Tallowick.Entities;

namespace Tallowick.Achievements;

/// <summary>Completes when an entity of the given kind (the entity itself or any below it) is unlocked.</summary>
public class EntityUnlockAchievement : BaseAchievement
{
    /// <summary>Unlocking this entity or any entity below it completes the achievement.</summary>
    public Entity? entityType;

    private bool subscribed;

    public override void Initialize()
    {
        base.Initialize();
        if (!subscribed)
        {
            Entity.onEntityUnlocked += OnEntityUnlocked;
            subscribed = true;
        }
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        reader.GetReference<Entity>(nameof(entityType), value => entityType = value);
    }

    private void OnEntityUnlocked(Entity entity)
    {
        if (entity.IsEntity(entityType))
        {
            AchievementCompleted();
        }
    }
}
