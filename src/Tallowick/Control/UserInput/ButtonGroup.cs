using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Holds a virtual button while at least <see cref="activateCount"/> of a group of on-screen controls are
/// held: each control's press calls <see cref="Add"/> and its release <see cref="Remove"/>.
/// </summary>
public sealed class ButtonGroup : Component
{
    public const string DefaultInputName = "Fire1";

    /// <summary>The amount of presses needed to trigger the action.</summary>
    public int activateCount;

    /// <summary>The name of the input to trigger.</summary>
    public string inputName = DefaultInputName;

    public int pressedCount;

    public void Add()
    {
        pressedCount++;
        if (pressedCount == activateCount)
        {
            VirtualInputRegistry.SetButtonDown(inputName);
        }
    }

    public void Remove()
    {
        if (pressedCount >= activateCount)
        {
            VirtualInputRegistry.SetButtonUp(inputName);
        }

        // A release without a press (a control that was already down when the group appeared) must
        // not leave the group needing an extra press.
        pressedCount = Math.Max(0, pressedCount - 1);
    }
}
