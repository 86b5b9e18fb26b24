namespace Engine.Replays;

/// <summary>What a recorded frame holds besides "as the frame before": one bit a part, each part only when it changed.</summary>
[Flags]
internal enum ReplayFrameFlags
{
    None = 0,

    /// <summary>The clock moved by another number of the window clock's steps than the frame before (written as the difference).</summary>
    ClockSteps = 1 << 0,

    /// <summary>The clock moved by a new exact number of seconds (a manual clock).</summary>
    ClockSeconds = 1 << 1,
    KeysToggled = 1 << 2,
    KeyPresses = 1 << 3,
    KeyReleases = 1 << 4,
    MouseHeld = 1 << 5,
    MousePresses = 1 << 6,
    MouseReleases = 1 << 7,
    MousePosition = 1 << 8,
    MousePresent = 1 << 9,
    Scroll = 1 << 10,
    Typed = 1 << 11,
    Touches = 1 << 12,
    Acceleration = 1 << 13,
    Screen = 1 << 14,
    SafeArea = 1 << 15,

    /// <summary>Focus and pause changes the host reported before the frame.</summary>
    ApplicationEvents = 1 << 16,

    /// <summary>The wall clock was found off by whole seconds (the machine slept, or its clock was set).</summary>
    WallOffset = 1 << 17,

    /// <summary>Gamepad slots whose state changed.</summary>
    Gamepads = 1 << 18,

    /// <summary>How the device is held, as the host reported it from the screen's shape.</summary>
    Orientation = 1 << 19,
}
