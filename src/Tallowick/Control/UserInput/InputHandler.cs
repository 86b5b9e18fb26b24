using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>Invokes a callback list when an engine button goes down while input is on.</summary>
public sealed class InputHandler : Component, IFrameUpdate
{
    public const string DefaultInputKey = "Fire1";

    /// <summary>The input key to read.</summary>
    public string inputKey = DefaultInputKey;

    /// <summary>Event to invoke when input is pressed.</summary>
    public CallbackList inputAction = new();

    void IFrameUpdate.OnFrame()
    {
        if (InputController.InputEnabled && World.Input.Axes.GetButtonDown(inputKey))
        {
            inputAction.Invoke();
        }
    }
}
