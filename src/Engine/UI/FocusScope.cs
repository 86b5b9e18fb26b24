using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Marks a screen or popup whose controls the keyboard and gamepad move through: the controls below this
/// object that the pointer could press. While it is the top-most open scope it holds the focus; it says
/// where the focus starts and what "back" (Escape, the pad's east button) does: press
/// <see cref="BackButton"/> as a click would, or else run <see cref="OnBack"/>.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Where the focus starts when the scope opens; the first control in reading order when unset or unreachable.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>The screen's own back or close button, pressed by "back".</summary>
    public Button? BackButton { get; set; }

    /// <summary>Holds the keys even while the game reads them: a full-screen notice over a run being played.</summary>
    public bool Modal { get; set; }

    /// <summary>Run by "back" when there is no back button to press.</summary>
    public CallbackList OnBack { get; } = new();

    /// <summary>The control that had the focus when a scope above took it, given back when that one closes.</summary>
    internal Selectable? Remembered { get; set; }

    /// <summary>Enabled, and not made inert by a canvas group (a panel fading out).</summary>
    public bool IsOpen => IsActiveAndEnabled && !SceneObject.IsDestroyed && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Presses the back button or runs the back callbacks; false when the scope has no way back.</summary>
    public bool GoBack()
    {
        if (BackButton is { } button && button.IsInteractable())
        {
            button.OnSubmit(World.UI);
            return true;
        }

        if (OnBack.Count > 0)
        {
            OnBack.Invoke();
            return true;
        }

        return false;
    }

    protected internal override void OnEnable() => World.UI.Focus.Register(this);

    protected internal override void OnDisable() => World.UI.Focus.Unregister(this);
}
