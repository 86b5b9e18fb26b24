using Engine.Scenes;

namespace Tallowick;

/// <summary>A component whose per-tick work (<see cref="ElectedUpdate"/>) runs at the update point it is configured for.</summary>
public abstract class UpdatingBehaviour : Component, IFrameUpdate, IPhysicsStepUpdate, IAfterFrameUpdate
{
    public UpdateMethod updateMethod = UpdateMethod.EveryFrame;

    /// <summary>The work done once per chosen tick.</summary>
    public virtual void ElectedUpdate()
    {
    }

    void IFrameUpdate.OnFrame()
    {
        if (updateMethod == UpdateMethod.EveryFrame)
        {
            ElectedUpdate();
        }
    }

    void IPhysicsStepUpdate.OnPhysicsStep()
    {
        if (updateMethod == UpdateMethod.EveryPhysicsStep)
        {
            ElectedUpdate();
        }
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        if (updateMethod == UpdateMethod.AfterEveryFrame)
        {
            ElectedUpdate();
        }
    }
}
