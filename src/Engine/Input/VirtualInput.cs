/*
 * Turns raw keys, mouse and gamepad state into named axes and buttons that game code queries by
 * string. The constructor registers a default set, and Define adds more names or returns existing
 * ones for rebinding. InputSystem.Poll calls Update last, once key, mouse and gamepad state for
 * the frame is settled, and the queries then return those stored results until the next poll.
 * Button axes ramp over time, while mouse axes copy the frame's movement directly.
 */
namespace Engine.Input;

/// <summary>
/// The registry of named virtual axes and buttons. Asking for a name that was never set up is a
/// programming error and throws, as a missing axis should be found at once.
/// </summary>
public sealed class VirtualInput
{
    private readonly InputSystem input;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "fire1" does not find "Fire1".
    /// </summary>
    private readonly Dictionary<string, VirtualAxis> axes = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same objects as the dictionary, in definition order, for Update to walk; Define
    /// must add to both or an axis would never update.
    /// </summary>
    private readonly List<VirtualAxis> ordered = [];

    internal VirtualInput(InputSystem input)
    {
        this.input = input;
        AddDesktopDefaults();
    }

    /// <summary>
    /// A repeated name returns the existing axis with its bindings intact, so adding keys to a
    /// default extends it; clear its lists first to replace them.
    /// </summary>
    public VirtualAxis Define(string name)
    {
        if (!axes.TryGetValue(name, out var axis))
        {
            axis = new VirtualAxis(name);
            axes[name] = axis;
            ordered.Add(axis);
        }

        return axis;
    }

    public bool IsDefined(string name) => axes.ContainsKey(name);

    public float GetAxis(string name) => Get(name).Value;

    public float GetAxisRaw(string name) => Get(name).RawValue;

    public bool GetButton(string name) => Get(name).Held;

    public bool GetButtonDown(string name) => Get(name).Pressed;

    public bool GetButtonUp(string name) => Get(name).Released;

    internal void Update(float delta)
    {
        for (var i = 0; i < ordered.Count; i++)
        {
            UpdateAxis(ordered[i], delta);
        }
    }

    private VirtualAxis Get(string name) =>
        axes.TryGetValue(name, out var axis) ? axis : throw new ArgumentException($"Input axis {name} is not set up.", nameof(name));

    private void UpdateAxis(VirtualAxis axis, float delta)
    {
        // Mouse sources return early: their value is this frame's movement, so it is neither
        // scaled by delta nor clamped to 1, and Held, Pressed and Released are left untouched.
        switch (axis.Source)
        {
            case AxisSource.MouseX:
                axis.RawValue = axis.Value = input.MouseDelta.X * axis.Sensitivity;
                return;
            case AxisSource.MouseY:
                // Negated because pointer y grows downward: moving up 10 pixels at sensitivity 0.1
                // gives 1.
                axis.RawValue = axis.Value = -input.MouseDelta.Y * axis.Sensitivity;
                return;
            case AxisSource.MouseWheel:
                axis.RawValue = axis.Value = input.ScrollDelta * axis.Sensitivity;
                return;
        }

        // Results are OR-ed over the bindings, so a tap within one frame can set both Pressed and
        // Released.
        bool positive = false, negative = false, pressed = false, released = false;
        foreach (var key in axis.PositiveKeys)
        {
            positive |= input.GetKey(key);
            pressed |= input.GetKeyDown(key);
            released |= input.GetKeyUp(key);
        }

        foreach (var button in axis.PositiveMouseButtons)
        {
            positive |= input.GetMouseButton(button);
            pressed |= input.GetMouseButtonDown(button);
            released |= input.GetMouseButtonUp(button);
        }

        foreach (var button in axis.PositiveGamepadButtons)
        {
            // The overload without a slot reads the player's pad and gives false when none is
            // connected.
            positive |= input.GetGamepadButton(button);
            pressed |= input.GetGamepadButtonDown(button);
            released |= input.GetGamepadButtonUp(button);
        }

        foreach (var key in axis.NegativeKeys)
        {
            negative |= input.GetKey(key);
            pressed |= input.GetKeyDown(key);
            released |= input.GetKeyUp(key);
        }

        foreach (var button in axis.NegativeGamepadButtons)
        {
            negative |= input.GetGamepadButton(button);
            pressed |= input.GetGamepadButtonDown(button);
            released |= input.GetGamepadButtonUp(button);
        }

        // Opposite directions held together cancel to 0, yet Held stays true.
        var target = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        axis.RawValue = target;
        axis.Held = positive || negative;
        axis.Pressed = pressed;
        axis.Released = released;

        var value = axis.Value;
        if (target == 0)
        {
            var fall = axis.Gravity * delta;
            // Stops at 0 instead of overshooting: with gravity 3 and delta 0.1 the fall is 0.3, so
            // 0.5 becomes 0.2, then 0.
            value = MathF.Abs(value) <= fall ? 0 : value - MathF.Sign(value) * fall;
        }
        else
        {
            // At -0.6 with right held, sensitivity 3 and delta 0.1, snapping gives 0.3; without it
            // the value only climbs to -0.3.
            if (axis.Snap && MathF.Sign(value) == -MathF.Sign(target))
            {
                value = 0;
            }

            value = Math.Clamp(value + target * axis.Sensitivity * delta, -1f, 1f);
        }

        axis.Value = value;
    }

    private void AddDesktopDefaults()
    {
        var horizontal = Define("Horizontal");
        horizontal.PositiveKeys.AddRange([KeyCode.Right, KeyCode.D]);
        horizontal.NegativeKeys.AddRange([KeyCode.Left, KeyCode.A]);

        var vertical = Define("Vertical");
        vertical.PositiveKeys.AddRange([KeyCode.Up, KeyCode.W]);
        vertical.NegativeKeys.AddRange([KeyCode.Down, KeyCode.S]);

        var fire1 = Define("Fire1");
        fire1.PositiveKeys.Add(KeyCode.LeftControl);
        fire1.PositiveMouseButtons.Add(MouseButton.Left);

        var fire2 = Define("Fire2");
        fire2.PositiveKeys.Add(KeyCode.LeftAlt);
        fire2.PositiveMouseButtons.Add(MouseButton.Right);

        var fire3 = Define("Fire3");
        fire3.PositiveKeys.Add(KeyCode.LeftShift);
        fire3.PositiveMouseButtons.Add(MouseButton.Middle);

        // Space also triggers Submit below, so one press sets both.
        Define("Jump").PositiveKeys.Add(KeyCode.Space);
        var submit = Define("Submit");
        submit.PositiveKeys.AddRange([KeyCode.Enter, KeyCode.Space]);
        submit.PositiveGamepadButtons.Add(GamepadButton.South);
        var cancel = Define("Cancel");
        cancel.PositiveKeys.Add(KeyCode.Escape);
        cancel.PositiveGamepadButtons.Add(GamepadButton.East);

        var mouseX = Define("Mouse X");
        mouseX.Source = AxisSource.MouseX;
        mouseX.Sensitivity = 0.1f;
        var mouseY = Define("Mouse Y");
        mouseY.Source = AxisSource.MouseY;
        mouseY.Sensitivity = 0.1f;
        var wheel = Define("Mouse ScrollWheel");
        wheel.Source = AxisSource.MouseWheel;
        wheel.Sensitivity = 0.1f;
    }
}
