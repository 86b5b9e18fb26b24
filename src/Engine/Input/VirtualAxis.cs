namespace Engine.Input;

/// <summary>A named axis or button of the virtual input registry and its bindings.</summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public AxisSource Source { get; set; } = AxisSource.Buttons;

    public List<KeyCode> PositiveKeys { get; } = [];

    public List<KeyCode> NegativeKeys { get; } = [];

    public List<MouseButton> PositiveMouseButtons { get; } = [];

    /// <summary>Buttons of the player's gamepad that push the value up.</summary>
    public List<GamepadButton> PositiveGamepadButtons { get; } = [];

    public List<GamepadButton> NegativeGamepadButtons { get; } = [];

    /// <summary>Units per second the value moves toward a held direction.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second the value falls back to 0 when nothing is held.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Jump to 0 when the opposite direction is pressed.</summary>
    public bool Snap { get; set; } = true;

    public float Value { get; internal set; }

    public float RawValue { get; internal set; }

    public bool Held { get; internal set; }

    public bool Pressed { get; internal set; }

    public bool Released { get; internal set; }
}
