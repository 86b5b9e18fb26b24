using Engine.Animation;

namespace Tallowick.Entities;

/// <summary>Gives its object's animator the controller stored in the entity's data.</summary>
public class EntityAnimator : EntityBuilder
{
    /// <summary>The anim key we use to get information.</summary>
    public string animatorKey = "Animator";

    private Animator? animator;

    public override void Initialize()
    {
        animator ??= GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Controller = Entity?.GetData<AnimatorController?>(animatorKey, null);
        }
    }
}
