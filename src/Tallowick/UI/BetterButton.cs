using Engine.Animation;
using Engine.Scenes;
using Engine.UI.Events;

namespace Tallowick.UI;

/// <summary>
/// Keeps an animated button's look right when the pointer leaves it while pressed or lets go of it:
/// leaving clears the pressed trigger and fires the normal one, letting go fires the highlighted one.
/// It sits beside the button and drives the button's animator.
/// </summary>
public sealed class BetterButton : Component, IPointerExitHandler, IPointerUpHandler
{
    public const string DefaultNormalTrigger = "Normal";
    public const string DefaultHighlightedTrigger = "Highlighted";
    public const string DefaultPressedTrigger = "Pressed";

    /// <summary>The button's animator; the one on this object when not set.</summary>
    public Animator? animator;

    public string normalTrigger = DefaultNormalTrigger;

    public string highlightedTrigger = DefaultHighlightedTrigger;

    public string pressedTrigger = DefaultPressedTrigger;

    private int liftedPointer;
    private long liftedFrame = -1;

    public void OnPointerExit(PointerEventData eventData)
    {
        // A finger that lifts also leaves the button; that is a release, which keeps the highlighted look.
        if (eventData.PointerId == liftedPointer && World.Time.FrameCount == liftedFrame)
        {
            return;
        }

        if (animator is { Controller: not null } anim)
        {
            anim.ResetTrigger(pressedTrigger);
            anim.SetTrigger(normalTrigger);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        liftedPointer = eventData.PointerId;
        liftedFrame = World.Time.FrameCount;
        if (animator is { Controller: not null } anim)
        {
            anim.SetTrigger(highlightedTrigger);
        }
    }

    protected override void OnCreate() => animator ??= GetComponent<Animator>();
}
