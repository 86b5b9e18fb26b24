using System.Collections;
using Engine.Routines;
using Engine.Scenes;

namespace Tallowick.Pooling;

/// <summary>
/// One reusable "do this after some seconds of game time" routine for a component. Scheduling again
/// replaces the pending call; the routine object and its wait are made once, so scheduling allocates
/// nothing after the first time.
/// </summary>
internal sealed class DelayedAction(Component owner, Action action) : IEnumerator
{
    private readonly WaitForSeconds wait = new(0f);
    private RoutineHandle handle;
    private int step;

    public object? Current => step == 1 ? wait : null;

    public bool IsPending => handle.IsRunning;

    /// <summary>Runs the action after <paramref name="seconds"/>; a pending call is dropped first.</summary>
    public void Schedule(float seconds)
    {
        Cancel();
        if (owner.IsDestroyed || owner.SceneObject is not { ActiveInHierarchy: true })
        {
            // Routines live on active objects only; an inactive object has nothing to end yet.
            return;
        }

        wait.Seconds = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        step = 0;
        handle = owner.StartRoutine(this);
    }

    public void Cancel()
    {
        if (handle.IsRunning)
        {
            owner.StopRoutine(handle);
        }

        handle = default;
    }

    /// <summary>
    /// Called from the owner's disable: when its object is going inactive the engine would end the routine
    /// anyway; ending it here through the handle spares the engine a search of every running routine.
    /// </summary>
    public void CancelIfInactive()
    {
        if (owner.SceneObject is not { ActiveInHierarchy: true })
        {
            Cancel();
        }
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                return true;
            case 1:
                step = 2;
                handle = default;
                action();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => step = 0;
}
