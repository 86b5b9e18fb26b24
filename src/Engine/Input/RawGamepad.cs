namespace Engine.Input;

/// <summary>One gamepad slot's state as a source reports it for a frame, before any dead zone.</summary>
public sealed class RawGamepad
{
    internal static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    public bool Connected { get; set; }

    /// <summary>What the pad calls itself, when the source knows; read when it connects, for the log.</summary>
    public string? Name { get; set; }

    public bool[] ButtonsHeld { get; } = new bool[ButtonCount];

    /// <summary>By <see cref="GamepadAxis"/>: sticks -1 to 1 with up positive, triggers 0 to 1.</summary>
    public float[] Axes { get; } = new float[AxisCount];

    /// <summary>Buttons pressed during the frame even if already released again.</summary>
    public List<GamepadButton> Presses { get; } = new(4);

    /// <summary>Buttons released during the frame even if pressed again.</summary>
    public List<GamepadButton> Releases { get; } = new(4);

    internal static RawGamepad[] CreateSlots()
    {
        var pads = new RawGamepad[RawInput.MaxGamepads];
        for (var i = 0; i < pads.Length; i++)
        {
            pads[i] = new RawGamepad();
        }

        return pads;
    }

    internal void BeginFrame()
    {
        Presses.Clear();
        Releases.Clear();
    }

    /// <summary>A slot without a pad reports nothing held and every axis at rest.</summary>
    internal void Clear()
    {
        Array.Clear(ButtonsHeld);
        Array.Clear(Axes);
        Presses.Clear();
        Releases.Clear();
    }
}
