using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input read once at the start of each frame: keys, mouse, touches (the mouse's left button is a
/// touch with finger 0 when no real touch is down), typed text, the tilt sensor and the virtual axes.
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
    private Vector2 previousMouse;
    private bool mouseTouchActive;
    private bool pendingMouseRelease;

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

    public Touch GetTouch(int index) => touches[index];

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
        Axes.Update(unscaledDelta);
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
