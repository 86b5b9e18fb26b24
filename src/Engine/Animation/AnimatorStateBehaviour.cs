namespace Engine.Animation;

/// <summary>
/// Code attached to an animator state. Each animator makes its own instances (from the factory the state
/// was given), so a behaviour may keep per-object state. Enter runs when the state starts, update every
/// frame while it plays (with its normalised time in the info), exit when it ends.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
