using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Time;

namespace Engine.Replays;

/// <summary>
/// Records a run as it is played: stands between the world and its input source and keeps, for every frame,
/// what changed in the device state the source delivered, the time the clock moved, the screen's size and the
/// focus and pause changes the host reported. With the seed and the stored settings the run began with, that
/// is all a replay needs: everything else follows from the game itself.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    /// <summary>Drift of the wall clock from a window run's own time that is taken as the machine's clock moving (a sleep, a clock set).</summary>
    public const double WallDriftSeconds = 2;

    private readonly GameWorld world;
    private readonly ReplayBytes bytes = new();
    private readonly bool[] keysHeld;
    private readonly bool[] mouseHeld = new bool[3];
    private readonly List<byte> applicationEvents = new(4);
    private readonly ReplayGamepads gamepads = new();
    private Vector2 mousePosition;
    private bool mousePresent = true;
    private Vector3? acceleration;
    private int screenWidth = -1;
    private int screenHeight = -1;
    private Vector4 safeArea = new(-1);
    private int orientation = -1;
    private long lastSteps = -1;
    private double lastSeconds = -1;
    private double lastNow;

    public ReplayRecorder(GameWorld world, IInputSource? inner)
    {
        if (world.Clock is not (SteppedClock or ManualClock))
        {
            throw new ArgumentException("A recorded world runs on a frame clock (window) or a manual clock (headless), whose times a replay can repeat exactly.", nameof(world));
        }

        this.world = world;
        Inner = inner;
        keysHeld = new bool[world.Input.KeyCount];
        StartUtc = DateTime.UtcNow;
        // Never read a frame clock here: each read moves it, and only the frame loop may.
        lastNow = world.Clock is ManualClock manual ? manual.Now : 0;
        world.FocusChanging += focused => applicationEvents.Add((byte)(ReplayFormat.FocusEvent | (focused ? 1 : 0)));
        world.PauseChanging += paused => applicationEvents.Add((byte)(ReplayFormat.PauseEvent | (paused ? 1 : 0)));
    }

    /// <summary>The source recorded (the window's devices, or a script).</summary>
    public IInputSource? Inner { get; set; }

    /// <summary>Frames recorded.</summary>
    public long Frames { get; private set; }

    /// <summary>When recording began: the run's wall clock counts from here.</summary>
    public DateTime StartUtc { get; }

    /// <summary>Whole seconds the wall clock was found off the run's own time (a sleep of the machine).</summary>
    public long WallOffsetSeconds { get; private set; }

    /// <summary>The run's wall clock: the start plus the run's real time, so a replay reads the same dates.</summary>
    public DateTime UtcNow => ReplayFormat.WallClock(StartUtc, world.Time.RealtimeSinceStartup, WallOffsetSeconds);

    public void Poll(RawInput raw)
    {
        Inner?.Poll(raw);
        RecordFrame(raw);
    }

    /// <summary>The recording so far, as a file's header and frames: <paramref name="header"/> filled with what the recorder knows.</summary>
    public ReplayRecording Take(ReplayHeader header)
    {
        header.Frames = Frames;
        header.StartUtcTicks = StartUtc.Ticks;
        header.Clock = world.Clock is SteppedClock ? ReplayFormat.SteppedClockName : ReplayFormat.ManualClockName;
        return new ReplayRecording(header, bytes.Span.ToArray());
    }

    private void RecordFrame(RawInput raw)
    {
        Frames++;
        var flags = ReplayFrameFlags.None;
        long steps = 0;
        double seconds = 0;
        if (world.Clock is SteppedClock frameClock)
        {
            steps = frameClock.LastSteps;
            if (steps != lastSteps)
            {
                flags |= ReplayFrameFlags.ClockSteps;
            }
        }
        else if (world.Clock is ManualClock manual)
        {
            var now = manual.Now;
            seconds = now == lastNow ? 0 : manual.LastAdvance;
            lastNow = now;
            if (seconds != lastSeconds)
            {
                flags |= ReplayFrameFlags.ClockSeconds;
            }
        }

        var toggled = 0;
        for (var i = 0; i < keysHeld.Length; i++)
        {
            if (raw.KeysHeld[i] != keysHeld[i])
            {
                toggled++;
            }
        }

        Flag(ref flags, toggled > 0, ReplayFrameFlags.KeysToggled);
        Flag(ref flags, raw.KeyPresses.Count > 0, ReplayFrameFlags.KeyPresses);
        Flag(ref flags, raw.KeyReleases.Count > 0, ReplayFrameFlags.KeyReleases);
        Flag(ref flags, raw.MouseHeld[0] != mouseHeld[0] || raw.MouseHeld[1] != mouseHeld[1] || raw.MouseHeld[2] != mouseHeld[2], ReplayFrameFlags.MouseHeld);
        Flag(ref flags, raw.MousePresses.Count > 0, ReplayFrameFlags.MousePresses);
        Flag(ref flags, raw.MouseReleases.Count > 0, ReplayFrameFlags.MouseReleases);
        Flag(ref flags, raw.MousePosition != mousePosition, ReplayFrameFlags.MousePosition);
        Flag(ref flags, raw.MousePresent != mousePresent, ReplayFrameFlags.MousePresent);
        Flag(ref flags, raw.ScrollDelta != 0, ReplayFrameFlags.Scroll);
        Flag(ref flags, raw.TypedCharacters.Count > 0, ReplayFrameFlags.Typed);
        Flag(ref flags, raw.Touches.Count > 0, ReplayFrameFlags.Touches);
        Flag(ref flags, raw.Acceleration != acceleration, ReplayFrameFlags.Acceleration);
        var rendering = world.Rendering;
        Flag(ref flags, rendering.ScreenWidth != screenWidth || rendering.ScreenHeight != screenHeight, ReplayFrameFlags.Screen);
        Flag(ref flags, world.Device.SafeArea != safeArea, ReplayFrameFlags.SafeArea);
        Flag(ref flags, applicationEvents.Count > 0, ReplayFrameFlags.ApplicationEvents);
        Flag(ref flags, gamepads.Changed(raw), ReplayFrameFlags.Gamepads);
        Flag(ref flags, (int)world.Device.Orientation != orientation, ReplayFrameFlags.Orientation);
        var wallOffset = WallDrift();
        Flag(ref flags, wallOffset != WallOffsetSeconds, ReplayFrameFlags.WallOffset);

        bytes.Unsigned((ulong)flags);
        if ((flags & ReplayFrameFlags.ClockSteps) != 0)
        {
            // As a change from the frame before: a window's frames differ by a step or two, a byte.
            bytes.Signed(steps - Math.Max(0, lastSteps));
            lastSteps = steps;
        }

        if ((flags & ReplayFrameFlags.ClockSeconds) != 0)
        {
            bytes.Double(seconds);
            lastSeconds = seconds;
        }

        if ((flags & ReplayFrameFlags.KeysToggled) != 0)
        {
            bytes.Unsigned((ulong)toggled);
            for (var i = 0; i < keysHeld.Length; i++)
            {
                if (raw.KeysHeld[i] != keysHeld[i])
                {
                    bytes.Unsigned((ulong)i);
                    keysHeld[i] = raw.KeysHeld[i];
                }
            }
        }

        if ((flags & ReplayFrameFlags.KeyPresses) != 0)
        {
            Keys(raw.KeyPresses);
        }

        if ((flags & ReplayFrameFlags.KeyReleases) != 0)
        {
            Keys(raw.KeyReleases);
        }

        if ((flags & ReplayFrameFlags.MouseHeld) != 0)
        {
            mouseHeld[0] = raw.MouseHeld[0];
            mouseHeld[1] = raw.MouseHeld[1];
            mouseHeld[2] = raw.MouseHeld[2];
            bytes.Byte((byte)((mouseHeld[0] ? 1 : 0) | (mouseHeld[1] ? 2 : 0) | (mouseHeld[2] ? 4 : 0)));
        }

        if ((flags & ReplayFrameFlags.MousePresses) != 0)
        {
            Buttons(raw.MousePresses);
        }

        if ((flags & ReplayFrameFlags.MouseReleases) != 0)
        {
            Buttons(raw.MouseReleases);
        }

        if ((flags & ReplayFrameFlags.MousePosition) != 0)
        {
            mousePosition = raw.MousePosition;
            bytes.Single(mousePosition.X);
            bytes.Single(mousePosition.Y);
        }

        if ((flags & ReplayFrameFlags.MousePresent) != 0)
        {
            mousePresent = raw.MousePresent;
            bytes.Byte(mousePresent ? (byte)1 : (byte)0);
        }

        if ((flags & ReplayFrameFlags.Scroll) != 0)
        {
            bytes.Single(raw.ScrollDelta);
        }

        if ((flags & ReplayFrameFlags.Typed) != 0)
        {
            bytes.Unsigned((ulong)raw.TypedCharacters.Count);
            for (var i = 0; i < raw.TypedCharacters.Count; i++)
            {
                bytes.Unsigned(raw.TypedCharacters[i]);
            }
        }

        if ((flags & ReplayFrameFlags.Touches) != 0)
        {
            bytes.Unsigned((ulong)raw.Touches.Count);
            for (var i = 0; i < raw.Touches.Count; i++)
            {
                var touch = raw.Touches[i];
                bytes.Signed(touch.FingerId);
                bytes.Single(touch.Position.X);
                bytes.Single(touch.Position.Y);
                bytes.Single(touch.DeltaPosition.X);
                bytes.Single(touch.DeltaPosition.Y);
                bytes.Byte((byte)touch.Phase);
            }
        }

        if ((flags & ReplayFrameFlags.Acceleration) != 0)
        {
            acceleration = raw.Acceleration;
            bytes.Byte(acceleration.HasValue ? (byte)1 : (byte)0);
            if (acceleration is { } tilt)
            {
                bytes.Single(tilt.X);
                bytes.Single(tilt.Y);
                bytes.Single(tilt.Z);
            }
        }

        if ((flags & ReplayFrameFlags.Screen) != 0)
        {
            screenWidth = rendering.ScreenWidth;
            screenHeight = rendering.ScreenHeight;
            bytes.Unsigned((ulong)Math.Max(0, screenWidth));
            bytes.Unsigned((ulong)Math.Max(0, screenHeight));
        }

        if ((flags & ReplayFrameFlags.SafeArea) != 0)
        {
            safeArea = world.Device.SafeArea;
            bytes.Single(safeArea.X);
            bytes.Single(safeArea.Y);
            bytes.Single(safeArea.Z);
            bytes.Single(safeArea.W);
        }

        if ((flags & ReplayFrameFlags.ApplicationEvents) != 0)
        {
            bytes.Unsigned((ulong)applicationEvents.Count);
            for (var i = 0; i < applicationEvents.Count; i++)
            {
                bytes.Byte(applicationEvents[i]);
            }

            applicationEvents.Clear();
        }

        if ((flags & ReplayFrameFlags.WallOffset) != 0)
        {
            WallOffsetSeconds = wallOffset;
            bytes.Signed(wallOffset);
        }

        if ((flags & ReplayFrameFlags.Gamepads) != 0)
        {
            gamepads.Write(bytes, raw);
        }

        if ((flags & ReplayFrameFlags.Orientation) != 0)
        {
            orientation = (int)world.Device.Orientation;
            bytes.Unsigned((ulong)orientation);
        }
    }

    private long WallDrift()
    {
        // On a manual clock the run's time is simulated: its wall clock is simulated time too, never the machine's.
        if (world.Clock is not SteppedClock)
        {
            return WallOffsetSeconds;
        }

        var drift = (DateTime.UtcNow - UtcNow).TotalSeconds;
        return Math.Abs(drift) < WallDriftSeconds ? WallOffsetSeconds : WallOffsetSeconds + (long)Math.Round(drift);
    }

    private void Keys(List<KeyCode> keys)
    {
        bytes.Unsigned((ulong)keys.Count);
        for (var i = 0; i < keys.Count; i++)
        {
            bytes.Unsigned((ulong)keys[i]);
        }
    }

    private void Buttons(List<MouseButton> buttons)
    {
        bytes.Unsigned((ulong)buttons.Count);
        for (var i = 0; i < buttons.Count; i++)
        {
            bytes.Byte((byte)buttons[i]);
        }
    }

    private static void Flag(ref ReplayFrameFlags flags, bool set, ReplayFrameFlags flag)
    {
        if (set)
        {
            flags |= flag;
        }
    }
}
