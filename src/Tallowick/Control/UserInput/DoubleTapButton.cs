using Engine.Core;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Recognises two taps in quick succession: raises <see cref="onDoubleTap"/> and, unless in trigger-only
/// mode, holds the virtual button <see cref="inputName"/> until the finger lifts.
/// </summary>
public sealed class DoubleTapButton : Component, IPointerReceiver
{
    public const float DefaultDoubleTapTime = 0.1f;

    /// <summary>If we should run in trigger mode.</summary>
    public bool triggerOnlyMode;

    /// <summary>The min time between taps to trigger a double tap.</summary>
    public float doubleTapTime = DefaultDoubleTapTime;

    /// <summary>The name of the input that we are triggering.</summary>
    public string inputName = string.Empty;

    /// <summary>The event that we want to trigger.</summary>
    public CallbackList onDoubleTap = new();

    // No tap yet: the first tap of a run can never complete a double tap.
    private double tapTime = double.NegativeInfinity;

    public void OnPointerDown(PointerInfo pointer)
    {
        if (pointer.Time - tapTime < doubleTapTime)
        {
            if (!triggerOnlyMode)
            {
                SetDownState();
            }

            onDoubleTap.Invoke();
        }

        tapTime = pointer.Time;
    }

    public void OnPointerUp(PointerInfo pointer)
    {
        if (!triggerOnlyMode)
        {
            SetUpState();
        }
    }

    public void SetDownState() => VirtualInputRegistry.SetButtonDown(inputName);

    public void SetUpState() => VirtualInputRegistry.SetButtonUp(inputName);

    public void SetAxisPositiveState() => VirtualInputRegistry.SetAxisPositive(inputName);

    public void SetAxisNeutralState() => VirtualInputRegistry.SetAxisZero(inputName);

    public void SetAxisNegativeState() => VirtualInputRegistry.SetAxisNegative(inputName);
}
