using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input driven by code: tests and the headless host press keys, move and click the mouse and touch
/// the screen, plug in gamepads, press their buttons and lean their sticks, and the state is reported on
/// the next poll. Presses and releases queued for the same frame are both seen (a quick tap).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> held = [];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly List<KeyCode> keyPresses = [];
    private readonly List<KeyCode> keyReleases = [];
    private readonly List<MouseButton> mousePresses = [];
    private readonly List<MouseButton> mouseReleases = [];
    private readonly List<char> typed = [];
    private readonly List<Touch> touches = [];
    private readonly RawGamepad[] gamepads = RawGamepad.CreateSlots();
    private Vector2 mousePosition;
    private float scroll;

    public Vector3? Acceleration { get; set; }

    public void PressKey(KeyCode key)
    {
        held.Add(key);
        keyPresses.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        held.Remove(key);
        keyReleases.Add(key);
    }

    public void MoveMouse(Vector2 position) => mousePosition = position;

    public void PressMouse(MouseButton button = MouseButton.Left)
    {
        mouseHeld[(int)button] = true;
        mousePresses.Add(button);
    }

    public void ReleaseMouse(MouseButton button = MouseButton.Left)
    {
        mouseHeld[(int)button] = false;
        mouseReleases.Add(button);
    }

    public void Scroll(float amount) => scroll += amount;

    public void Type(string text) => typed.AddRange(text);

    /// <summary>Reports a real touch for the next frame only.</summary>
    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>Plugs a pad into <paramref name="pad"/>'s slot (nothing held, sticks centred); already there, nothing changes.</summary>
    public void ConnectGamepad(int pad = 0)
    {
        var state = Gamepad(pad);
        if (!state.Connected)
        {
            state.Clear();
            state.Connected = true;
        }
    }

    /// <summary>Pulls the pad out of <paramref name="pad"/>'s slot, whatever it held.</summary>
    public void DisconnectGamepad(int pad = 0)
    {
        var state = Gamepad(pad);
        state.Clear();
        state.Connected = false;
    }

    /// <summary>Presses a button, plugging the pad in first when its slot is empty.</summary>
    public void PressGamepadButton(GamepadButton button, int pad = 0)
    {
        ConnectGamepad(pad);
        var state = Gamepad(pad);
        state.ButtonsHeld[(int)button] = true;
        state.Presses.Add(button);
    }

    public void ReleaseGamepadButton(GamepadButton button, int pad = 0)
    {
        var state = Gamepad(pad);
        if (state.Connected)
        {
            state.ButtonsHeld[(int)button] = false;
            state.Releases.Add(button);
        }
    }

    /// <summary>Sets a raw axis (sticks -1 to 1 with up positive, triggers 0 to 1), plugging the pad in first; it stays until set again.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value, int pad = 0)
    {
        ConnectGamepad(pad);
        Gamepad(pad).Axes[(int)axis] = value;
    }

    /// <summary>Leans a stick to <paramref name="value"/> (right and up positive), plugging the pad in first.</summary>
    public void SetGamepadStick(GamepadStick stick, Vector2 value, int pad = 0)
    {
        SetGamepadAxis(stick == GamepadStick.Left ? GamepadAxis.LeftX : GamepadAxis.RightX, value.X, pad);
        SetGamepadAxis(stick == GamepadStick.Left ? GamepadAxis.LeftY : GamepadAxis.RightY, value.Y, pad);
    }

    public void Poll(RawInput raw)
    {
        Array.Clear(raw.KeysHeld);
        foreach (var key in held)
        {
            raw.KeysHeld[(int)key] = true;
        }

        Array.Copy(mouseHeld, raw.MouseHeld, 3);
        raw.MousePosition = mousePosition;
        raw.ScrollDelta = scroll;
        raw.TypedCharacters.AddRange(typed);
        raw.Touches.AddRange(touches);
        raw.KeyPresses.AddRange(keyPresses);
        raw.KeyReleases.AddRange(keyReleases);
        raw.MousePresses.AddRange(mousePresses);
        raw.MouseReleases.AddRange(mouseReleases);
        raw.Acceleration = Acceleration;
        for (var i = 0; i < gamepads.Length; i++)
        {
            var from = gamepads[i];
            var to = raw.Gamepads[i];
            to.Connected = from.Connected;
            to.Name = from.Connected ? "Scripted gamepad" : null;
            Array.Copy(from.ButtonsHeld, to.ButtonsHeld, from.ButtonsHeld.Length);
            Array.Copy(from.Axes, to.Axes, from.Axes.Length);
            to.Presses.AddRange(from.Presses);
            to.Releases.AddRange(from.Releases);
            from.Presses.Clear();
            from.Releases.Clear();
        }

        scroll = 0;
        typed.Clear();
        touches.Clear();
        keyPresses.Clear();
        keyReleases.Clear();
        mousePresses.Clear();
        mouseReleases.Clear();
    }

    private RawGamepad Gamepad(int pad) =>
        (uint)pad < RawInput.MaxGamepads ? gamepads[pad] : throw new ArgumentOutOfRangeException(nameof(pad), pad, $"Gamepad slots run from 0 to {RawInput.MaxGamepads - 1}.");
}
