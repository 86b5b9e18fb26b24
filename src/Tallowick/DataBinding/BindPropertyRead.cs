using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.DataBinding;

/// <summary>Publishes a field or property of its target to the board under <see cref="BindProperty.key"/>, every few ticks.</summary>
public sealed class BindPropertyRead : BindProperty, IFrameUpdate, IPhysicsStepUpdate, IAfterFrameUpdate
{
    /// <summary>The update method to use.</summary>
    public UpdateMethod updateMethod = UpdateMethod.EveryFrame;

    /// <summary>Min delay to update data: publish on every this many ticks (-1: every tick).</summary>
    public int updateFrame = 30;

    /// <summary>The ticks counted so far.</summary>
    public int frameCounter;

    /// <summary>
    /// Counts a tick and, on every <see cref="updateFrame"/>-th one, publishes the member. A value the
    /// board already holds is not set again, so an unchanged member costs its listeners nothing.
    /// </summary>
    public void ElectedUpdate()
    {
        frameCounter++;

        // Zero would divide by zero; it counts as every tick, as -1 does.
        if (updateFrame <= 0 || frameCounter % updateFrame == 0)
        {
            accessor?.Publish(key);
        }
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

    protected override void OnCreate()
    {
        if (Resolve() && !accessor!.CanRead)
        {
            Log.Error(Name + " cannot read " + memberName + ", which has no getter");
        }
    }
}
