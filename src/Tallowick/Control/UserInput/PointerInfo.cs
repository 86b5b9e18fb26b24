using System.Numerics;

namespace Tallowick.Control.UserInput;

/// <summary>
/// One pointer event, in screen pixels with y down from the top-left as the engine reports touches.
/// The router reuses one instance for every event, so receivers read it and never keep it.
/// </summary>
public sealed class PointerInfo
{
    public int FingerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this finger.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The world's real (unscaled) time of the event, so controls keep working while the game is paused.</summary>
    public double Time { get; internal set; }

    /// <summary>The event ends a press that was cut off (input switched off, a cancelled touch); no click follows.</summary>
    public bool Canceled { get; internal set; }

    /// <summary>Makes an event by hand, for controls driven by another pointer system.</summary>
    public static PointerInfo Create(Vector2 position, Vector2 delta = default, double time = 0, int fingerId = 0) =>
        new() { Position = position, Delta = delta, PressPosition = position, Time = time, FingerId = fingerId };
}
