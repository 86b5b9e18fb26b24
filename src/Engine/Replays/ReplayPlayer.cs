/*
 * Replays recorded input by keeping the device state as of the current frame and changing only
 * what the next frame names. For each frame, call BeginFrame and then Poll, until Finished is
 * true. BeginFrame has ReadFrame decode the frame into the fields, then moves the clock and passes
 * the screen, safe area and orientation to the world; Poll copies the keys, mouse, touches and
 * pads into the raw input. Because unchanged parts are left out of a frame, frames can only be
 * played in order from the first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Time;

namespace Engine.Replays;

/// <summary>
/// Plays a recording back: before each frame <see cref="BeginFrame"/> moves the world's manual clock by the
/// recorded time and gives it the recorded screen and focus changes; the frame's poll then delivers the
/// recorded device state. The world, made from the recording's seed and settings, does the rest as it did.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly ReplayRecording recording;
    private readonly ReplayReader reader;
    /// <summary>
    /// Held keys and buttons last until a frame changes them, as do the mouse position,
    /// acceleration, screen and orientation below.
    /// </summary>
    private readonly bool[] keysHeld;
    private readonly bool[] mouseHeld = new bool[3];
    /// <summary>
    /// This list and the ones down to the touches hold one frame's input and are emptied before the
    /// next is read.
    /// </summary>
    private readonly List<KeyCode> keyPresses = new(8);
    private readonly List<KeyCode> keyReleases = new(8);
    private readonly List<MouseButton> mousePresses = new(4);
    private readonly List<MouseButton> mouseReleases = new(4);
    private readonly List<char> typed = new(16);
    private readonly List<Touch> touches = new(10);
    private readonly ReplayGamepads gamepads = new();
    private Vector2 mousePosition;
    private bool mousePresent = true;
    private float scroll;
    private Vector3? acceleration;
    private int screenWidth;
    private int screenHeight;
    /// <summary>
    /// Null until a frame records one; until then the world keeps its own. The same goes for the
    /// orientation.
    /// </summary>
    private Vector4? safeArea;
    private Device.DeviceOrientation? orientation;
    /// <summary>
    /// The length of a frame on a stepped clock. Frames store the change to it, while the seconds
    /// of a manual clock are stored whole.
    /// </summary>
    private long steps;
    private double seconds;

    /// <summary>
    /// Used as the upper bound for a stored orientation, which relies on the enum's values running
    /// from 0 without gaps.
    /// </summary>
    private static readonly int OrientationCount = Enum.GetValues<Device.DeviceOrientation>().Length;

    /// <summary>
    /// The key count sizes the held state and bounds the key indices read from frames. The screen
    /// starts from the header, so frames need to hold only later changes.
    /// </summary>
    public ReplayPlayer(ReplayRecording recording, int keyCount)
    {
        this.recording = recording;
        reader = new ReplayReader(recording.FrameData);
        keysHeld = new bool[keyCount];
        screenWidth = recording.Header.ScreenWidth;
        screenHeight = recording.Header.ScreenHeight;
        StartUtc = new DateTime(recording.Header.StartUtcTicks, DateTimeKind.Utc);
    }

    public ReplayHeader Header => recording.Header;

    /// <summary>Frames played so far.</summary>
    public long Played { get; private set; }

    /// <summary>
    /// Decided by the header's frame count, not by reaching the end of the data.
    /// </summary>
    public bool Finished => Played >= recording.Header.Frames;

    public DateTime StartUtc { get; }

    /// <summary>
    /// The whole offset, not a change: a frame that records one replaces the last.
    /// </summary>
    public long WallOffsetSeconds { get; private set; }

    /// <summary>The recorded screen size, which the world keeps while it replays.</summary>
    public (int Width, int Height) Screen => (screenWidth, screenHeight);

    /// <summary>The run's wall clock as it was recorded.</summary>
    public DateTime UtcNow(GameWorld world) => ReplayFormat.WallClock(StartUtc, world.Time.RealtimeSinceStartup, WallOffsetSeconds);

    /// <summary>
    /// Reads the next frame and sets up the world for it: the clock moved, the screen, focus and pause. Damaged
    /// frames are a <see cref="ReplayException"/>, never a crash.
    /// </summary>
    public void BeginFrame(GameWorld world, ManualClock clock)
    {
        if (Finished)
        {
            throw new InvalidOperationException("The replay has no more frames.");
        }

        try
        {
            // Focus and pause changes reach the world in here, before the clock moves.
            ReadFrame(world);
        }
        catch (ReplayException exception)
        {
            // Played has not been raised yet, so a failure after 41 good frames is reported as
            // frame 42. The problem kind is kept for the caller.
            throw new ReplayException(exception.Problem, $"The replay is damaged at frame {Played + 1}: {exception.Message}.");
        }

        Played++;
        // Both lengths persist, so a frame without a clock part lasts as long as the one before:
        // after a frame of 2 steps, silence means 2 again.
        clock.Advance(recording.Header.Clock == ReplayFormat.SteppedClockName ? SteppedClock.SecondsOf(steps) : seconds);
        world.Rendering.ScreenWidth = screenWidth;
        world.Rendering.ScreenHeight = screenHeight;
        if (safeArea is { } area)
        {
            world.Device.SafeArea = area;
        }

        if (orientation is { } held)
        {
            world.Device.Orientation = held;
        }
    }

    /// <summary>
    /// Hands over the frame that BeginFrame read and changes nothing here. The lists are appended
    /// to, so polling twice into lists that were not emptied would deliver the same presses twice.
    /// </summary>
    public void Poll(RawInput raw)
    {
        // The key count came from the caller, so the two arrays may differ in length; only the
        // shared part is copied.
        Array.Copy(keysHeld, raw.KeysHeld, Math.Min(keysHeld.Length, raw.KeysHeld.Length));
        Array.Copy(mouseHeld, raw.MouseHeld, 3);
        raw.MousePosition = mousePosition;
        raw.MousePresent = mousePresent;
        raw.ScrollDelta = scroll;
        raw.Acceleration = acceleration;
        raw.KeyPresses.AddRange(keyPresses);
        raw.KeyReleases.AddRange(keyReleases);
        raw.MousePresses.AddRange(mousePresses);
        raw.MouseReleases.AddRange(mouseReleases);
        raw.TypedCharacters.AddRange(typed);
        raw.Touches.AddRange(touches);
        gamepads.Fill(raw);
    }

    /// <summary>
    /// Reads the flags, then the parts they name, in the order of their bits. The stream has no
    /// marks between parts, so reading one out of turn would garble the rest.
    /// </summary>
    private void ReadFrame(GameWorld world)
    {
        keyPresses.Clear();
        keyReleases.Clear();
        mousePresses.Clear();
        mouseReleases.Clear();
        typed.Clear();
        touches.Clear();
        // Scroll is a movement within one frame, so unlike the position it does not carry over.
        scroll = 0;

        var flags = (ReplayFrameFlags)reader.Unsigned();
        // Orientation is the highest flag, bit 19, so a value of 1 << 20 or more names an unknown
        // part whose length cannot be told. A new highest flag must take its place here.
        if ((ulong)flags >= (ulong)ReplayFrameFlags.Orientation << 1)
        {
            throw new ReplayException(ReplayProblem.Damaged, "a frame holds parts this game does not know");
        }

        if ((flags & ReplayFrameFlags.ClockSteps) != 0)
        {
            // A change to the running length: from 1 step, +1 gives 2 and a later -1 gives 1
            // again. Zero is allowed.
            steps += reader.Signed();
            if (steps < 0)
            {
                throw new ReplayException(ReplayProblem.Damaged, "a frame lasts an impossible time");
            }
        }

        if ((flags & ReplayFrameFlags.ClockSeconds) != 0)
        {
            seconds = reader.Double();
            // Written as a negation so that NaN is refused too, since any comparison with it is
            // false.
            if (!(seconds >= 0) || double.IsInfinity(seconds))
            {
                throw new ReplayException(ReplayProblem.Damaged, "a frame lasts an impossible time");
            }
        }

        if ((flags & ReplayFrameFlags.KeysToggled) != 0)
        {
            var count = reader.Small(keysHeld.Length + 1);
            for (var i = 0; i < count; i++)
            {
                var key = reader.Small(keysHeld.Length);
                // Stored as flips, so a key's state depends on the frames before this one.
                keysHeld[key] = !keysHeld[key];
            }
        }

        if ((flags & ReplayFrameFlags.KeyPresses) != 0)
        {
            Keys(keyPresses);
        }

        if ((flags & ReplayFrameFlags.KeyReleases) != 0)
        {
            Keys(keyReleases);
        }

        if ((flags & ReplayFrameFlags.MouseHeld) != 0)
        {
            // The full state, not flips, one bit a button: 5 means the first and third are held.
            var bits = reader.Byte();
            mouseHeld[0] = (bits & 1) != 0;
            mouseHeld[1] = (bits & 2) != 0;
            mouseHeld[2] = (bits & 4) != 0;
        }

        if ((flags & ReplayFrameFlags.MousePresses) != 0)
        {
            Buttons(mousePresses);
        }

        if ((flags & ReplayFrameFlags.MouseReleases) != 0)
        {
            Buttons(mouseReleases);
        }

        if ((flags & ReplayFrameFlags.MousePosition) != 0)
        {
            // Arguments are evaluated left to right, so x is read before y; the vectors below rely
            // on this as well.
            mousePosition = new Vector2(reader.Single(), reader.Single());
        }

        if ((flags & ReplayFrameFlags.MousePresent) != 0)
        {
            mousePresent = reader.Byte() != 0;
        }

        if ((flags & ReplayFrameFlags.Scroll) != 0)
        {
            scroll = reader.Single();
        }

        if ((flags & ReplayFrameFlags.Typed) != 0)
        {
            var count = reader.Small(4096);
            for (var i = 0; i < count; i++)
            {
                typed.Add((char)reader.Small(char.MaxValue + 1));
            }
        }

        if ((flags & ReplayFrameFlags.Touches) != 0)
        {
            var count = reader.Small(64);
            for (var i = 0; i < count; i++)
            {
                var finger = (int)reader.Signed();
                var position = new Vector2(reader.Single(), reader.Single());
                var delta = new Vector2(reader.Single(), reader.Single());
                var phase = reader.Byte();
                // Takes Canceled to be the last phase, so a phase added after it would be refused
                // here.
                if (phase > (byte)TouchPhase.Canceled)
                {
                    throw new ReplayException(ReplayProblem.Damaged, "a touch has an unknown phase");
                }

                touches.Add(new Touch(finger, position, delta, (TouchPhase)phase));
            }
        }

        if ((flags & ReplayFrameFlags.Acceleration) != 0)
        {
            // The first byte tells whether a reading follows; 0 clears the kept one.
            acceleration = reader.Byte() != 0 ? new Vector3(reader.Single(), reader.Single(), reader.Single()) : null;
        }

        if ((flags & ReplayFrameFlags.Screen) != 0)
        {
            screenWidth = reader.Small(1 << 16);
            screenHeight = reader.Small(1 << 16);
        }

        if ((flags & ReplayFrameFlags.SafeArea) != 0)
        {
            safeArea = new Vector4(reader.Single(), reader.Single(), reader.Single(), reader.Single());
        }

        if ((flags & ReplayFrameFlags.ApplicationEvents) != 0)
        {
            var count = reader.Small(256);
            for (var i = 0; i < count; i++)
            {
                var applicationEvent = reader.Byte();
                // The lowest bit is on or off and the rest is the kind: 0 and 1 are focus lost and
                // gained, 2 and 3 are pause ended and begun.
                var on = (applicationEvent & 1) != 0;
                switch (applicationEvent & ~1)
                {
                    case ReplayFormat.FocusEvent:
                        world.ApplicationFocus(on);
                        break;
                    case ReplayFormat.PauseEvent:
                        world.ApplicationPause(on);
                        break;
                    default:
                        throw new ReplayException(ReplayProblem.Damaged, "a frame holds an unknown event");
                }
            }
        }

        if ((flags & ReplayFrameFlags.WallOffset) != 0)
        {
            WallOffsetSeconds = reader.Signed();
        }

        if ((flags & ReplayFrameFlags.Gamepads) != 0)
        {
            gamepads.Read(reader);
        }
        else
        {
            // Read clears the old presses itself; without a gamepad part it has to happen here, or
            // they would repeat in this frame.
            gamepads.ClearPresses();
        }

        if ((flags & ReplayFrameFlags.Orientation) != 0)
        {
            var value = reader.Small(OrientationCount);
            orientation = (Device.DeviceOrientation)value;
        }
    }

    /// <summary>
    /// Reads a count and then that many key indices, for presses and releases alike. The held state
    /// is not touched; it comes from the flips.
    /// </summary>
    private void Keys(List<KeyCode> into)
    {
        var count = reader.Small(keysHeld.Length + 1);
        for (var i = 0; i < count; i++)
        {
            into.Add((KeyCode)reader.Small(keysHeld.Length));
        }
    }

    private void Buttons(List<MouseButton> into)
    {
        var count = reader.Small(16);
        for (var i = 0; i < count; i++)
        {
            // The bound matches the three buttons of the held state.
            into.Add((MouseButton)reader.Small(3));
        }
    }
}
