using System.Collections;
using System.Globalization;
using Tallowick.Serialization;
using Tallowick.Timing;
using Tallowick.UI;

namespace Tallowick.Entities;

/// <summary>
/// The "you unlocked ..." panel: shows an entity as soon as it is unlocked, or queues unlocks in the
/// stored settings ("UnlockLater" + the ID of <see cref="type"/>) and announces them one after another
/// when <see cref="CheckUnlockedEntities"/> is called, each after the player closed the previous one.
/// </summary>
public class EntityUnlockDisplay : DisplayBehaviour
{
    public const string PREFS_PREFIX = "UnlockLater";

    /// <summary>The type of entity we are interested in; its ID names the stored queue.</summary>
    public Entity? type;

    /// <summary>If we should show the object when we unlock an entity.</summary>
    public bool showOnEntityUnlock = true;

    /// <summary>Every entity display among the descendants, found when loaded.</summary>
    public EntityDisplay[] displays = [];

    private bool subscribedNow;

    /// <summary>The stored-settings entry of the queue.</summary>
    public string QueueEntry => PREFS_PREFIX + (type?.id ?? 0).ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        base.OnCreate();
        var found = new List<EntityDisplay>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        displays = [.. found];
        subscribedNow = showOnEntityUnlock;
        if (subscribedNow)
        {
            Entity.onEntityUnlocked += EntityUnlocked;
        }
        else
        {
            Entity.onEntityUnlocked += UnlockLater;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedNow)
        {
            Entity.onEntityUnlocked -= EntityUnlocked;
        }
        else
        {
            Entity.onEntityUnlocked -= UnlockLater;
        }
    }

    public void EntityUnlocked(Entity entity)
    {
        SceneObject.SetActive(true);
        for (var i = 0; i < displays.Length; i++)
        {
            displays[i].ShowEntityInfo(entity);
        }

        Show();
    }

    public void UnlockLater(Entity entity)
    {
        var queue = PersistentData.HasKey(QueueEntry) ? Serialize.Load<List<int>>(QueueEntry) ?? [] : [];
        queue.Add(entity.id);
        Serialize.Save(QueueEntry, queue);
    }

    /// <summary>Announces the queued unlocks one after another and forgets the queue.</summary>
    public void CheckUnlockedEntities()
    {
        if (!PersistentData.HasKey(QueueEntry))
        {
            return;
        }

        var ids = Serialize.Load<List<int>>(QueueEntry) ?? [];
        var entities = new List<Entity>(ids.Count);
        for (var i = 0; i < ids.Count; i++)
        {
            // An ID whose entity is gone (removed content, an edited file) is skipped, not shown as nothing.
            if (Key.GetKey<Entity>(ids[i]) is { } entity)
            {
                entities.Add(entity);
            }
        }

        if (entities.Count > 0)
        {
            ApplicationRoutines.Start(Announce(entities));
        }

        PersistentData.DeleteKey(QueueEntry);
    }

    private IEnumerator Announce(List<Entity> entities)
    {
        for (var i = 0; i < entities.Count; i++)
        {
            EntityUnlocked(entities[i]);
            while (SceneObject is { ActiveInHierarchy: true, IsDestroyed: false })
            {
                yield return null;
            }
        }
    }
}
