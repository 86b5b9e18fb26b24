using System.Numerics;
using Engine.Logging;

namespace Engine.Input;

/// <summary>
/// Input read once at the start of each frame: keys, mouse, touches (the mouse's left button is a
/// touch with finger 0 when no real touch is down), typed text, the tilt sensor, gamepads and the virtual
/// axes. Of the gamepads, the first connected slot is the player's: the queries without a slot read it, so
/// a pad plugged in or pulled out mid-run changes nothing but which pad that is.
/// </summary>
public sealed class InputSystem
{
    private readonly RawInput raw = new();
    private readonly bool[] keysPrevious;
    private readonly bool[] keysDown;
    private readonly bool[] keysUp;
    private readonly bool[] mousePrevious = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly List<Touch> touches = new(10);
    private readonly GamepadTracker[] gamepads = CreateTrackers();
    private float stickDeadZone = DefaultStickDeadZone;
    private float triggerDeadZone = DefaultTriggerDeadZone;
    private Vector2 previousMouse;
    private bool mouseTouchActive;
    private bool pendingMouseRelease;

    /// <summary>How far a stick may lean (0 to 1) and still read as centred.</summary>
    public const float DefaultStickDeadZone = 0.2f;

    /// <summary>How far a trigger may be squeezed (0 to 1) and still read as let go.</summary>
    public const float DefaultTriggerDeadZone = 0.1f;

    private const float MaxDeadZone = 0.95f;

    public InputSystem()
    {
        keysPrevious = new bool[raw.KeysHeld.Length];
        keysDown = new bool[raw.KeysHeld.Length];
        keysUp = new bool[raw.KeysHeld.Length];
        Axes = new VirtualInput(this);
    }

    /// <summary>Where raw input comes from; a source that reports nothing when null.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Named axes and buttons ("Horizontal", "Fire1", ...) with their desktop bindings.</summary>
    public VirtualInput Axes { get; }

    public Vector2 MousePosition => raw.MousePosition;

    public Vector2 MouseDelta { get; private set; }

    public bool MousePresent => raw.MousePresent;

    public float ScrollDelta => raw.ScrollDelta;

    public int TouchCount => touches.Count;

    /// <summary>How many keys the raw state holds (one slot a <see cref="KeyCode"/>).</summary>
    public int KeyCount => raw.KeysHeld.Length;

    public IReadOnlyList<char> TypedCharacters => raw.TypedCharacters;

    /// <summary>Tilt reading in g; null on a device without a tilt sensor.</summary>
    public Vector3? Acceleration => raw.Acceleration;

    public bool AccelerometerPresent => raw.Acceleration.HasValue;

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    /// <summary>Raised during the poll when a gamepad slot gains (true) or loses (false) its pad.</summary>
    public event Action<int, bool>? GamepadConnectionChanged;

    /// <summary>The player's gamepad: the first connected slot, or -1 with none connected.</summary>
    public int PlayerGamepad { get; private set; } = -1;

    public bool GamepadPresent => PlayerGamepad >= 0;

    /// <summary>How far a stick may lean (0 to 0.95) and still read as centred; past it the value grows from 0.</summary>
    public float StickDeadZone
    {
        get => stickDeadZone;
        set => stickDeadZone = CheckedDeadZone(value);
    }

    /// <summary>How far a trigger may be squeezed (0 to 0.95) and still read as let go.</summary>
    public float TriggerDeadZone
    {
        get => triggerDeadZone;
        set => triggerDeadZone = CheckedDeadZone(value);
    }

    /// <summary>Whether a button of the player's gamepad went down this frame.</summary>
    public bool AnyGamepadButtonDown => PlayerGamepad >= 0 && gamepads[PlayerGamepad].AnyDown;

    /// <summary>The first button of the player's gamepad that went down this frame, or None (for rebinding).</summary>
    public GamepadButton GamepadButtonDown => PlayerGamepad >= 0 ? gamepads[PlayerGamepad].FirstDown : GamepadButton.None;

    public Touch GetTouch(int index) => touches[index];

    public bool IsGamepadConnected(int pad) => (uint)pad < RawInput.MaxGamepads && gamepads[pad].Connected;

    public bool GetGamepadButton(GamepadButton button) => GetGamepadButton(PlayerGamepad, button);

    public bool GetGamepadButtonDown(GamepadButton button) => GetGamepadButtonDown(PlayerGamepad, button);

    public bool GetGamepadButtonUp(GamepadButton button) => GetGamepadButtonUp(PlayerGamepad, button);

    /// <summary>A stick axis past the dead zone (-1 to 1, right and up positive) or a trigger (0 to 1) of the player's pad.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => GetGamepadAxis(PlayerGamepad, axis);

    /// <summary>A stick of the player's pad past its round dead zone, at most 1 long, right and up positive.</summary>
    public Vector2 GetGamepadStick(GamepadStick stick) => GetGamepadStick(PlayerGamepad, stick);

    /// <summary>Whether <paramref name="button"/> of the pad in slot <paramref name="pad"/> is held; false for an empty or unknown slot.</summary>
    public bool GetGamepadButton(int pad, GamepadButton button) => IsGamepadConnected(pad) && gamepads[pad].Held[(int)button];

    public bool GetGamepadButtonDown(int pad, GamepadButton button) => IsGamepadConnected(pad) && gamepads[pad].Down[(int)button];

    public bool GetGamepadButtonUp(int pad, GamepadButton button) => IsGamepadConnected(pad) && gamepads[pad].Up[(int)button];

    public float GetGamepadAxis(int pad, GamepadAxis axis) => IsGamepadConnected(pad) ? gamepads[pad].Axes[(int)axis] : 0f;

    public Vector2 GetGamepadStick(int pad, GamepadStick stick) => IsGamepadConnected(pad) ? gamepads[pad].Stick(stick) : Vector2.Zero;

    public bool GetKey(KeyCode key) => raw.KeysHeld[(int)key];

    public bool GetKeyDown(KeyCode key) => keysDown[(int)key];

    public bool GetKeyUp(KeyCode key) => keysUp[(int)key];

    public bool GetMouseButton(MouseButton button) => raw.MouseHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => mouseDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => mouseUp[(int)button];

    /// <summary>Reads the source and derives this frame's presses, releases and touches.</summary>
    public void Poll(float unscaledDelta)
    {
        raw.BeginFrame();
        Source?.Poll(raw);

        AnyKey = false;
        AnyKeyDown = false;
        var held = raw.KeysHeld;
        for (var i = 0; i < held.Length; i++)
        {
            keysDown[i] = held[i] && !keysPrevious[i];
            keysUp[i] = !held[i] && keysPrevious[i];
            keysPrevious[i] = held[i];
            AnyKey |= held[i];
        }

        for (var i = 0; i < raw.KeyPresses.Count; i++)
        {
            keysDown[(int)raw.KeyPresses[i]] = true;
        }

        for (var i = 0; i < raw.KeyReleases.Count; i++)
        {
            keysUp[(int)raw.KeyReleases[i]] = true;
        }

        for (var i = 1; i < keysDown.Length; i++)
        {
            AnyKeyDown |= keysDown[i];
        }

        for (var i = 0; i < 3; i++)
        {
            mouseDown[i] = raw.MouseHeld[i] && !mousePrevious[i];
            mouseUp[i] = !raw.MouseHeld[i] && mousePrevious[i];
            mousePrevious[i] = raw.MouseHeld[i];
        }

        for (var i = 0; i < raw.MousePresses.Count; i++)
        {
            mouseDown[(int)raw.MousePresses[i]] = true;
        }

        for (var i = 0; i < raw.MouseReleases.Count; i++)
        {
            mouseUp[(int)raw.MouseReleases[i]] = true;
        }

        MouseDelta = raw.MousePosition - previousMouse;
        previousMouse = raw.MousePosition;
        BuildTouches();
        UpdateGamepads();
        Axes.Update(unscaledDelta);
    }

    private static GamepadTracker[] CreateTrackers()
    {
        var trackers = new GamepadTracker[RawInput.MaxGamepads];
        for (var i = 0; i < trackers.Length; i++)
        {
            trackers[i] = new GamepadTracker();
        }

        return trackers;
    }

    private static float CheckedDeadZone(float value) =>
        value is >= 0f and <= MaxDeadZone ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"A dead zone lies between 0 and {MaxDeadZone}.");

    private void UpdateGamepads()
    {
        PlayerGamepad = -1;
        for (var i = 0; i < gamepads.Length; i++)
        {
            var source = raw.Gamepads[i];
            if (!source.Connected)
            {
                source.Clear();
            }

            if (gamepads[i].Update(source, stickDeadZone, triggerDeadZone))
            {
                if (source.Connected)
                {
                    Log.Info($"Gamepad {i + 1} connected{(source.Name is { Length: > 0 } name ? ": " + name : string.Empty)}.");
                }
                else
                {
                    Log.Info($"Gamepad {i + 1} disconnected.");
                }

                GamepadConnectionChanged?.Invoke(i, source.Connected);
            }

            if (PlayerGamepad < 0 && gamepads[i].Connected)
            {
                PlayerGamepad = i;
            }
        }
    }

    private void BuildTouches()
    {
        touches.Clear();
        if (raw.Touches.Count > 0)
        {
            touches.AddRange(raw.Touches);
            mouseTouchActive = false;
            return;
        }

        var down = mouseDown[0];
        var held = raw.MouseHeld[0];
        var up = mouseUp[0];
        if (down && up && !held)
        {
            // Pressed and released inside one frame: report the press now; the release shows next frame.
            touches.Add(new Touch(0, raw.MousePosition, Vector2.Zero, TouchPhase.Began));
            mouseTouchActive = true;
            pendingMouseRelease = true;
            return;
        }

        if (pendingMouseRelease)
        {
            pendingMouseRelease = false;
            touches.Add(new Touch(0, raw.MousePosition, MouseDelta, TouchPhase.Ended));
            mouseTouchActive = false;
            return;
        }

        if (down)
        {
            touches.Add(new Touch(0, raw.MousePosition, Vector2.Zero, TouchPhase.Began));
            mouseTouchActive = true;
        }
        else if (held && mouseTouchActive)
        {
            var phase = MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(0, raw.MousePosition, MouseDelta, phase));
        }
        else if (up && mouseTouchActive)
        {
            touches.Add(new Touch(0, raw.MousePosition, MouseDelta, TouchPhase.Ended));
            mouseTouchActive = false;
        }
    }
}
