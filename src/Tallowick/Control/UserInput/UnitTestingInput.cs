using System.Numerics;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Tallowick.Control.UserInput;

/// <summary>
/// An input source with fixed authored values, for trying out components without touching the screen.
/// A held authored button reads as held and down every frame, and as not up. The pointer comes from the
/// virtual input registry. Not switched off by the input controller.
/// </summary>
public sealed class UnitTestingInput : Component, IInput
{
    /// <summary>Different axis inputs.</summary>
    public AxisInput[] axisInputs = [];

    /// <summary>Different button inputs.</summary>
    public ButtonInput[] buttonInputs = [];

    private Dictionary<string, float>? axes;
    private Dictionary<string, bool>? buttons;

    public Vector3 mousePosition => VirtualInputRegistry.MousePosition;

    public float GetAxis(string axis) => Axes()[axis];

    public float GetAxisRaw(string axis) => Axes()[axis];

    public bool GetButton(string buttonName) => Buttons()[buttonName];

    public bool GetButtonDown(string buttonName) => Buttons()[buttonName];

    public bool GetButtonUp(string buttonName) => !Buttons()[buttonName];

    private Dictionary<string, float> Axes()
    {
        if (axes is null)
        {
            var built = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var input in axisInputs)
            {
                if (!built.TryAdd(input.key, input.value))
                {
                    throw DuplicateKey(input.key);
                }
            }

            axes = built;
        }

        return axes;
    }

    private Dictionary<string, bool> Buttons()
    {
        if (buttons is null)
        {
            var built = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var input in buttonInputs)
            {
                if (!built.TryAdd(input.key, input.value))
                {
                    throw DuplicateKey(input.key);
                }
            }

            buttons = built;
        }

        return buttons;
    }

    private static ArgumentException DuplicateKey(string key) => new("Key " + key + " already exists within the dictionary");
}
