using System.Numerics;

namespace Engine.Input;

/// <summary>The device state an input source reports for one frame.</summary>
public sealed class RawInput
{
    /// <summary>Gamepad slots a source may fill; a pad keeps its slot while it stays plugged in.</summary>
    public const int MaxGamepads = 4;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    public bool[] KeysHeld { get; } = new bool[KeyCount];

    public bool[] MouseHeld { get; } = new bool[3];

    /// <summary>Pointer position in pixels, y down from the top-left of the window.</summary>
    public Vector2 MousePosition { get; set; }

    public bool MousePresent { get; set; } = true;

    public float ScrollDelta { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public List<char> TypedCharacters { get; } = new(16);

    /// <summary>Real touches (touch screens); the mouse is turned into a touch separately.</summary>
    public List<Touch> Touches { get; } = new(10);

    /// <summary>Mouse buttons pressed during the frame even if already released again (a quick click).</summary>
    public List<MouseButton> MousePresses { get; } = new(4);

    /// <summary>Mouse buttons released during the frame even if pressed again.</summary>
    public List<MouseButton> MouseReleases { get; } = new(4);

    /// <summary>Keys pressed during the frame even if already released again.</summary>
    public List<KeyCode> KeyPresses { get; } = new(8);

    /// <summary>Keys released during the frame.</summary>
    public List<KeyCode> KeyReleases { get; } = new(8);

    /// <summary>Gamepad slots by index; a slot without a pad reports <see cref="RawGamepad.Connected"/> false.</summary>
    public RawGamepad[] Gamepads { get; } = RawGamepad.CreateSlots();

    /// <summary>Tilt sensor reading; null when the device has none (desktops).</summary>
    public Vector3? Acceleration { get; set; }

    internal void BeginFrame()
    {
        ScrollDelta = 0;
        TypedCharacters.Clear();
        Touches.Clear();
        MousePresses.Clear();
        MouseReleases.Clear();
        KeyPresses.Clear();
        KeyReleases.Clear();
        foreach (var pad in Gamepads)
        {
            pad.BeginFrame();
        }
    }
}
