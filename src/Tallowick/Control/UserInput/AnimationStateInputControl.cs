namespace Tallowick.Control.UserInput;

/// <summary>
/// Switches input off for the length of an animation state when the state is entered, so the player
/// cannot act during a transition. The animation system calls <see cref="OnStateEnter"/>.
/// </summary>
[Serializable]
public sealed class AnimationStateInputControl
{
    /// <summary>If we should disable input when we enter the state.</summary>
    public bool disableOnEnter;

    public void OnStateEnter(float stateLengthSeconds)
    {
        if (disableOnEnter)
        {
            InputController.Instance?.Disable(stateLengthSeconds);
        }
    }
}
