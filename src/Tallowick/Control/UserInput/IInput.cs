using System.Numerics;

namespace Tallowick.Control.UserInput;

/// <summary>
/// What gameplay reads input through: named axes and buttons from whichever source a component was given.
/// Button edges ("down", "up") are reported for one frame.
/// </summary>
public interface IInput
{
    /// <summary>The pointer in screen pixels (y down from the top-left, as the engine reports it); z is 0.</summary>
    Vector3 mousePosition { get; }

    float GetAxis(string axis);

    float GetAxisRaw(string axis);

    /// <summary>The button is held.</summary>
    bool GetButton(string buttonName);

    /// <summary>The button went down this frame.</summary>
    bool GetButtonDown(string buttonName);

    /// <summary>The button went up this frame.</summary>
    bool GetButtonUp(string buttonName);
}
