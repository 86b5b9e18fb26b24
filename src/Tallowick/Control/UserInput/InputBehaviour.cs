using System.Numerics;
using Engine.Scenes;

namespace Tallowick.Control.UserInput;

/// <summary>
/// An input source whose buttons and axes are set by code (an automatic player, a tutorial). A press is
/// reported as "down" in the frame it was made; the button stays held until released. Not switched off
/// by the input controller.
/// </summary>
public sealed class InputBehaviour : Component, IInput
{
    private readonly Dictionary<string, InputEvent> inputValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axisInput = new(StringComparer.Ordinal);

    public Vector3 mousePosition => throw new NotImplementedException("An input behaviour has no pointer.");

    public float GetAxis(string axis)
    {
        if (axisInput.TryGetValue(axis, out var value))
        {
            return value;
        }

        axisInput.Add(axis, 0f);
        return 0f;
    }

    public float GetAxisRaw(string axis) => GetAxis(axis);

    /// <summary>Sets an axis value for every reader from now on.</summary>
    public void SetAxis(string axis, float value) => axisInput[axis] = value;

    public void RegisterButton(string name)
    {
        if (!inputValues.ContainsKey(name))
        {
            inputValues.Add(name, new InputEvent());
        }
    }

    public bool GetButton(string buttonName) => Event(buttonName).IsHold;

    public bool GetButtonDown(string buttonName) => Event(buttonName).IsDown;

    public bool GetButtonUp(string buttonName) => Event(buttonName).IsUp;

    public void SetButtonDown(string name)
    {
        var input = Event(name);
        if (input.state == InputState.UP)
        {
            input.Press();
        }
    }

    public void SetButtonUp(string name)
    {
        var input = Event(name);
        if (input.state == InputState.DOWN)
        {
            input.Release();
        }
    }

    private InputEvent Event(string name)
    {
        if (!inputValues.TryGetValue(name, out var input))
        {
            input = new InputEvent();
            inputValues.Add(name, input);
        }

        return input;
    }
}
