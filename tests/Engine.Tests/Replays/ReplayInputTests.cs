/*
 * Records scripted or uneven frames, plays them back into a second world and compares the two
 * frame by frame. In the first test Watched wraps the input source on both sides and turns each
 * poll into a line of text, so a difference in any part shows up as two unequal strings. The
 * second test compares clock times directly and measures how many bytes quiet frames take. The
 * recorder or player has to be set as the world's input source before the first frame, because the
 * world polls it while stepping.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Replays;
using Engine.Time;

namespace Engine.Tests.Replays;

/// <summary>
/// What the recorder keeps is what the player gives back: every part of the device state a source delivers,
/// the clock's steps, the screen, the orientation and the host's focus and pause changes, frame by frame.
/// </summary>
public sealed class ReplayInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder, and
    /// Dispose removes it with the files inside.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-replay-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_part_of_a_frame_comes_back_in_its_frame_through_the_file()
    {
        var recorded = new HeadlessHost();
        var seen = new List<string>();
        var recorder = new ReplayRecorder(recorded.World, recorded.Input);
        // A poll passes from Watched to the recorder, which was given the scripted input, so the
        // text shows what the recorder handed on to the world.
        recorded.World.Input.Source = new Watched(recorder, recorded.World, seen);
        var script = recorded.Input;
        // Each action prepares one frame. Together they cover held keys, a key pressed and
        // released within one frame, text, touch, tilt, gamepad, focus, pause, screen and frame
        // length. The empty action covers a frame in which nothing new happens.
        var steps = new Action[]
        {
            () => { script.PressKey(KeyCode.Space); script.MoveMouse(new Vector2(10.25f, 20.5f)); },
            () => { script.Type("äb"); script.Scroll(1.5f); script.PressMouse(); },
            () => { script.ReleaseKey(KeyCode.Space); script.PressKey(KeyCode.A); script.ReleaseKey(KeyCode.A); script.AddTouch(new Touch(3, new Vector2(5, 6), new Vector2(1, -1), TouchPhase.Moved)); },
            () => { script.Acceleration = new Vector3(0.1f, 0.2f, -1f); script.ConnectGamepad(1); script.PressGamepadButton(GamepadButton.South, 1); script.SetGamepadAxis(GamepadAxis.LeftX, 0.5f, 1); },
            () => { },
            () =>
            {
                recorded.World.ApplicationFocus(false);
                recorded.World.ApplicationPause(true);
                recorded.World.Rendering.ScreenWidth = 960;
                recorded.World.Rendering.ScreenHeight = 540;
                recorded.World.Device.SafeArea = new Vector4(10, 0, 940, 540);
                recorded.World.Device.Orientation = DeviceOrientation.LandscapeLeft;
                recorded.FrameSeconds = 1f / 30;
            },
            () => { recorded.World.ApplicationPause(false); recorded.World.ApplicationFocus(true); script.ReleaseGamepadButton(GamepadButton.South, 1); script.DisconnectGamepad(1); script.Acceleration = null; script.ReleaseMouse(); },
            () => script.MoveMouse(new Vector2(-3, 7)),
        };
        foreach (var step in steps)
        {
            // The action runs before the step, so its input and events belong to the frame that
            // the step is about to poll.
            step();
            recorded.Step();
        }

        var path = Path.Combine(folder, "run" + ReplayFormat.Extension);
        // The header carries the same game and content versions, "1" and "c", that Read is given
        // below.
        recorder.Take(new ReplayHeader { GameVersion = "1", ContentVersion = "c", ScreenWidth = 540, ScreenHeight = 960 }).Write(path);

        var replayed = new HeadlessHost();
        var played = new List<string>();
        var player = new ReplayPlayer(ReplayRecording.Read(path, "1", "c"), replayed.World.Input.KeyCount);
        replayed.World.Input.Source = new Watched(player, replayed.World, played);
        while (!player.Finished)
        {
            // BeginFrame gets the world and the clock ahead of the poll, since Watched reads the
            // time, the screen and the orientation as it polls. Set any later, they would show up
            // one frame late.
            replayed.Step(clock => player.BeginFrame(replayed.World, clock));
        }

        // The loop below runs over the recorded lines only, so this count is what catches a replay
        // with too many frames.
        Assert.Equal(steps.Length, played.Count);
        for (var i = 0; i < seen.Count; i++)
        {
            Assert.Equal(seen[i], played[i]);
        }
    }

    [Fact]
    public void A_window_clock_replays_to_the_same_times_and_a_frame_with_nothing_new_costs_one_byte()
    {
        var machine = new ManualClock();
        var world = new GameWorld(new WorldOptions { Clock = new SteppedClock(machine) });
        var recorder = new ReplayRecorder(world, null);
        world.Input.Source = recorder;
        var times = new List<double>();
        // Uneven frame lengths with one long frame of 0.25 seconds, repeated a hundred times over
        // the 600 frames, give rounding errors a chance to build up.
        var jitter = new[] { 0.0166, 0.0171, 0.0163, 0.0166, 0.25, 0.0166 };
        for (var i = 0; i < 600; i++)
        {
            machine.Advance(jitter[i % jitter.Length]);
            world.Tick();
            times.Add(world.Time.RealtimeSinceStartup);
        }

        var recording = recorder.Take(new ReplayHeader { ScreenWidth = 540, ScreenHeight = 960 });
        var replay = new ManualClock();
        // The replay side has a plain ManualClock with no SteppedClock around it: its time comes
        // from the recording through BeginFrame.
        var replayed = new GameWorld(new WorldOptions { Clock = replay });
        var player = new ReplayPlayer(recording, replayed.Input.KeyCount);
        replayed.Input.Source = player;
        for (var i = 0; i < times.Count; i++)
        {
            player.BeginFrame(replayed, replay);
            replayed.Tick();
            // The doubles are compared without a tolerance, so even a drift in the last bit fails.
            Assert.Equal(times[i], replayed.Time.RealtimeSinceStartup);
        }

        // Past the first frame (the screen, the clock's step), a frame with nothing new is one byte of flags.
        Assert.True(FrameBytes(101) - FrameBytes(1) <= 100, $"100 quiet frames took {FrameBytes(101) - FrameBytes(1)} bytes");
    }

    /// <summary>
    /// Records the given number of frames without input and returns the frame size from the header
    /// once the file is written. Subtracting the result for 1 frame from that for 101 cancels the
    /// costlier first frame and leaves 100 quiet ones.
    /// </summary>
    private long FrameBytes(int frames)
    {
        var host = new HeadlessHost();
        var recorder = new ReplayRecorder(host.World, host.Input);
        host.World.Input.Source = recorder;
        host.Step(frames);
        var path = Path.Combine(folder, $"quiet-{frames}" + ReplayFormat.Extension);
        var recording = recorder.Take(new ReplayHeader());
        recording.Write(path);
        return recording.Header.FrameBytes;
    }

    /// <summary>Writes down what a source delivered each frame, with the world's time, screen and orientation, and the focus and pause changes before it.</summary>
    private sealed class Watched : IInputSource
    {
        private readonly IInputSource inner;
        private readonly GameWorld world;
        private readonly List<string> into;
        /// <summary>
        /// Holds the focus and pause changes since the last poll; Poll moves them into the line of
        /// the frame that follows them.
        /// </summary>
        private readonly StringBuilder events = new();

        public Watched(IInputSource inner, GameWorld world, List<string> into)
        {
            this.inner = inner;
            this.world = world;
            this.into = into;
            // Subscribing here means that the wrapper must exist before the first focus or pause
            // change, or that change is missing from its lines.
            world.FocusChanging += focused => events.Append(focused ? "focus " : "blur ");
            world.PauseChanging += paused => events.Append(paused ? "pause " : "resume ");
        }

        public void Poll(RawInput raw)
        {
            // The inner source has to fill raw first; the text below describes what it delivered.
            inner.Poll(raw);
            var text = new StringBuilder(events.ToString());
            events.Clear();
            // The R format writes a double with enough digits to tell it from its neighbours, so
            // times that differ by one bit give different text.
            text.Append(CultureInfo.InvariantCulture, $"t={world.Time.RealtimeSinceStartup:R} screen={world.Rendering.ScreenWidth}x{world.Rendering.ScreenHeight} safe={world.Device.SafeArea} {world.Device.Orientation} keys=");
            for (var i = 0; i < raw.KeysHeld.Length; i++)
            {
                if (raw.KeysHeld[i])
                {
                    text.Append((KeyCode)i).Append(',');
                }
            }

            text.Append(CultureInfo.InvariantCulture, $" down=[{string.Join(",", raw.KeyPresses)}] up=[{string.Join(",", raw.KeyReleases)}]");
            text.Append(CultureInfo.InvariantCulture, $" mouse={raw.MouseHeld[0]}{raw.MouseHeld[1]}{raw.MouseHeld[2]} at {raw.MousePosition} present={raw.MousePresent} [{string.Join(",", raw.MousePresses)}] [{string.Join(",", raw.MouseReleases)}]");
            text.Append(CultureInfo.InvariantCulture, $" scroll={raw.ScrollDelta} typed={new string(raw.TypedCharacters.ToArray())} touches=[{string.Join(";", raw.Touches)}] tilt={raw.Acceleration}");
            for (var pad = 0; pad < raw.Gamepads.Length; pad++)
            {
                // Pads are written whether connected or not, so a connection lost or gained in the
                // replay shows up too.
                var state = raw.Gamepads[pad];
                text.Append(CultureInfo.InvariantCulture, $" pad{pad}={state.Connected}:{state.Name}:{string.Join("", state.ButtonsHeld.Select(held => held ? '1' : '0'))}:{string.Join(",", state.Axes)}:[{string.Join(",", state.Presses)}][{string.Join(",", state.Releases)}]");
            }

            into.Add(text.ToString());
        }
    }
}
