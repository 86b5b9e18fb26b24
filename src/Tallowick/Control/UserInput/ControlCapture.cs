using Engine.Core;
using Engine.Input;
using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Asks for a key (the back key, Escape on a desktop) on behalf of a panel: of all the active captures of
/// a key, only the most recently opened one receives its presses.
/// </summary>
public sealed class ControlCapture : Component
{
    /// <summary>The key to capture.</summary>
    public KeyCode key = KeyCode.Escape;

    public CallbackList onCapture = new();

    private bool initialized;

    /// <summary>Still able to receive its key: alive, enabled and on an active object.</summary>
    public bool IsLive => IsActiveAndEnabled;

    public void Trigger() => onCapture.Invoke();

    protected override void OnStart()
    {
        initialized = true;
        ControlCaptureManager.Register(this);
    }

    protected override void OnEnable()
    {
        // The first registration waits for the first start, as the panel may still be setting up.
        if (initialized)
        {
            ControlCaptureManager.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (!ControlCaptureManager.Quiting)
        {
            ControlCaptureManager.Deregister(this);
        }
    }
}
