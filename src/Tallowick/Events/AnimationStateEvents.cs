using Engine.Animation;

namespace Tallowick.Events;

/// <summary>
/// Attached to an animator state: raises an event on the animator's object when the state is entered and
/// when it is left, and fires custom triggers at chosen points of the state (each once per entry), either
/// on that object's event agent or globally.
/// </summary>
public sealed partial class AnimationStateEvents : AnimatorStateBehaviour
{
    /// <summary>Event for when the state is entered.</summary>
    public GlobalEvent? enterEvent;

    /// <summary>Event for when the state is exited.</summary>
    public GlobalEvent? exitEvent;

    /// <summary>All of the custom triggers.</summary>
    public Trigger[] triggers = [];

    private EventAgent? agent;

    /// <summary>The event agent of the animator's object, once the state was first entered.</summary>
    public EventAgent? Agent => agent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (agent is null || agent.IsDestroyed)
        {
            agent = animator.SceneObject.GetComponent<EventAgent>();
        }

        for (var i = 0; i < triggers.Length; i++)
        {
            triggers[i].Reset();
        }

        if (enterEvent is not null)
        {
            agent?.InvokeEvent(enterEvent);
        }
    }

    /// <summary>
    /// Fires every trigger whose point the state has reached and that has not fired since the state was
    /// entered. A point is reached, not only passed, so a trigger at 1 fires on the last update of a state
    /// that ends there.
    /// </summary>
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        for (var i = 0; i < triggers.Length; i++)
        {
            var trigger = triggers[i];
            if (trigger.Triggered || !(trigger.position <= stateInfo.NormalizedTime))
            {
                continue;
            }

            // Marked first, so a handler that re-enters the state starts it afresh.
            trigger.MarkTriggered();
            if (trigger.eventTrigger is not { } raised)
            {
                continue;
            }

            if (trigger.invokeGlobal)
            {
                raised.InvokeGlobal();
            }
            else
            {
                agent?.InvokeEvent(raised);
            }
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (exitEvent is not null)
        {
            agent?.InvokeEvent(exitEvent);
        }
    }
}
