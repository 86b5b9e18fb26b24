using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One gamepad slot as the game sees it: presses and releases derived from the held state, and the axes
/// past their dead zones. A pad that appears reports no presses for buttons it already held, and one that
/// vanishes reports no releases: plugging and unplugging is not a button.
/// </summary>
internal sealed class GamepadTracker
{
    private readonly bool[] previous = new bool[RawGamepad.ButtonCount];

    public bool Connected { get; private set; }

    public bool[] Held { get; } = new bool[RawGamepad.ButtonCount];

    public bool[] Down { get; } = new bool[RawGamepad.ButtonCount];

    public bool[] Up { get; } = new bool[RawGamepad.ButtonCount];

    public float[] Axes { get; } = new float[RawGamepad.AxisCount];

    public bool AnyDown { get; private set; }

    public GamepadButton FirstDown { get; private set; }

    /// <summary>Takes this frame's raw state; returns whether the pad appeared or vanished.</summary>
    public bool Update(RawGamepad raw, float stickDeadZone, float triggerDeadZone)
    {
        var changed = raw.Connected != Connected;
        Connected = raw.Connected;
        AnyDown = false;
        FirstDown = GamepadButton.None;
        if (!Connected)
        {
            Array.Clear(previous);
            Array.Clear(Held);
            Array.Clear(Down);
            Array.Clear(Up);
            Array.Clear(Axes);
            return changed;
        }

        if (changed)
        {
            Array.Copy(raw.ButtonsHeld, previous, previous.Length);
        }

        for (var i = 1; i < Held.Length; i++)
        {
            var held = raw.ButtonsHeld[i];
            Held[i] = held;
            Down[i] = held && !previous[i];
            Up[i] = !held && previous[i];
            previous[i] = held;
        }

        for (var i = 0; i < raw.Presses.Count; i++)
        {
            Down[(int)raw.Presses[i]] = true;
        }

        for (var i = 0; i < raw.Releases.Count; i++)
        {
            Up[(int)raw.Releases[i]] = true;
        }

        for (var i = 1; i < Down.Length; i++)
        {
            if (Down[i])
            {
                AnyDown = true;
                FirstDown = (GamepadButton)i;
                break;
            }
        }

        SetStick(raw, GamepadAxis.LeftX, GamepadAxis.LeftY, stickDeadZone);
        SetStick(raw, GamepadAxis.RightX, GamepadAxis.RightY, stickDeadZone);
        Axes[(int)GamepadAxis.LeftTrigger] = PastDeadZone(raw.Axes[(int)GamepadAxis.LeftTrigger], triggerDeadZone);
        Axes[(int)GamepadAxis.RightTrigger] = PastDeadZone(raw.Axes[(int)GamepadAxis.RightTrigger], triggerDeadZone);
        return changed;
    }

    public Vector2 Stick(GamepadStick stick) => stick == GamepadStick.Left
        ? new Vector2(Axes[(int)GamepadAxis.LeftX], Axes[(int)GamepadAxis.LeftY])
        : new Vector2(Axes[(int)GamepadAxis.RightX], Axes[(int)GamepadAxis.RightY]);

    /// <summary>
    /// A round dead zone, rescaled so the value grows from 0 at its edge to 1 at full tilt: a worn stick at
    /// rest reads nothing, and a small push past the edge moves the aim a little rather than jumping.
    /// </summary>
    private void SetStick(RawGamepad raw, GamepadAxis xAxis, GamepadAxis yAxis, float deadZone)
    {
        var value = new Vector2(raw.Axes[(int)xAxis], raw.Axes[(int)yAxis]);
        var length = value.Length();
        var scaled = PastDeadZone(length, deadZone);
        value = scaled > 0 ? value * (scaled / length) : Vector2.Zero;
        Axes[(int)xAxis] = value.X;
        Axes[(int)yAxis] = value.Y;
    }

    private static float PastDeadZone(float value, float deadZone)
    {
        if (!(value > deadZone))
        {
            return 0f;
        }

        return Math.Min(1f, (value - deadZone) / (1f - deadZone));
    }
}
