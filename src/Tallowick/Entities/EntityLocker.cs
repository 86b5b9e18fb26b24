using Engine.Core;

namespace Tallowick.Entities;

/// <summary>Invokes one of two callback lists by the lock state of its entity (a padlock over a locked card).</summary>
public class EntityLocker : EntityBuilder
{
    public readonly CallbackList onLock = new();

    public readonly CallbackList onUnlock = new();

    public override void Initialize()
    {
        if (Entity is { } entity && entity.IsUnlocked())
        {
            onUnlock.Invoke();
        }
        else
        {
            onLock.Invoke();
        }
    }
}
