/*
 * Fills a RawInput from raylib's input state each time Poll is called. Poll copies held keys, key
 * presses, mouse state and typed characters, then hands each gamepad slot to PollGamepad. Held
 * states and axes are overwritten in place, while presses, releases and typed characters are only
 * added to the lists, which are not cleared here. The padSeen array is the one state kept between
 * polls, and it tells a pad that has just appeared from one already known.
 */
using Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads the window's keyboard, mouse, typed text and gamepads once a frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    // Trigger axes of pads that have them rest at -1 and read 1 squeezed fully.
    private const int AxesWithTriggers = 6;
    private readonly bool[] padSeen = new bool[RawInput.MaxGamepads];

    public void Poll(RawInput raw)
    {
        var map = KeyMap.ToRaylib;
        // The index is the KeyCode's own number, and entry 0 is skipped. A map entry of 0 marks a
        // key with no raylib counterpart, which reads as not held.
        for (var i = 1; i < map.Length; i++)
        {
            var key = map[i];
            raw.KeysHeld[i] = key != 0 && RL.IsKeyDown(key);
            if (key != 0 && RL.IsKeyPressed(key))
            {
                raw.KeyPresses.Add((KeyCode)i);
            }
        }

        // A key pressed and let go between two frames is only in the queue of presses: report both halves.
        var inverse = KeyMap.FromRaylib;
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            // Codes past the end of the table become None and are dropped.
            var key = code < inverse.Length ? inverse[code] : KeyCode.None;
            // A press already found by the loop above is also in the queue, so the Contains check
            // keeps it from being counted twice.
            if (key != KeyCode.None && !raw.KeyPresses.Contains(key))
            {
                raw.KeyPresses.Add(key);
                if (!raw.KeysHeld[(int)key])
                {
                    raw.KeyReleases.Add(key);
                }
            }
        }

        raw.MouseHeld[0] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        raw.MouseHeld[1] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        raw.MouseHeld[2] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        AddQuickClick(raw, Raylib_cs.MouseButton.Left, MouseButton.Left);
        AddQuickClick(raw, Raylib_cs.MouseButton.Right, MouseButton.Right);
        raw.MousePosition = RL.GetMousePosition();
        raw.MousePresent = RL.IsCursorOnScreen();
        raw.ScrollDelta = RL.GetMouseWheelMove();

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // raylib returns whole code points, and one above 65535 does not fit a char: an emoji
            // such as 128512 is left out.
            if (c <= char.MaxValue)
            {
                raw.TypedCharacters.Add((char)c);
            }
        }

        raw.Acceleration = null;
        for (var pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            PollGamepad(raw.Gamepads[pad], pad);
        }
    }

    private void PollGamepad(RawGamepad raw, int pad)
    {
        var connected = RL.IsGamepadAvailable(pad);
        raw.Connected = connected;
        if (!connected)
        {
            // Forgetting the pad makes its name be read again on return, and its first frame's
            // presses be ignored again.
            padSeen[pad] = false;
            return;
        }

        if (!padSeen[pad])
        {
            // The name costs a string: read it once, as the pad appears.
            raw.Name = RL.GetGamepadName_(pad);
        }

        var map = GamepadMap.ToRaylib;
        for (var i = 1; i < map.Length; i++)
        {
            raw.ButtonsHeld[i] = RL.IsGamepadButtonDown(pad, map[i]);

            // A pad that just appeared reports held buttons as pressed; they are not presses.
            if (padSeen[pad] && RL.IsGamepadButtonPressed(pad, map[i]))
            {
                raw.Presses.Add((GamepadButton)i);
            }
        }

        raw.Axes[(int)GamepadAxis.LeftX] = RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX);
        // raylib reports a stick pushed up as negative, so the sign is turned: -1 becomes 1.
        raw.Axes[(int)GamepadAxis.LeftY] = -RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY);
        raw.Axes[(int)GamepadAxis.RightX] = RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX);
        raw.Axes[(int)GamepadAxis.RightY] = -RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY);
        var triggers = RL.GetGamepadAxisCount(pad) >= AxesWithTriggers;
        // Maps the range -1 to 1 onto 0 to 1: rest gives 0, halfway 0.5 and a full squeeze 1. Pads
        // with fewer axes get 0.
        raw.Axes[(int)GamepadAxis.LeftTrigger] = triggers ? (RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f;
        raw.Axes[(int)GamepadAxis.RightTrigger] = triggers ? (RL.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f;
        // Set last, because the name and press checks above need the value from the previous poll.
        padSeen[pad] = true;
    }

    private static void AddQuickClick(RawInput raw, Raylib_cs.MouseButton source, MouseButton target)
    {
        if (RL.IsMouseButtonPressed(source))
        {
            raw.MousePresses.Add(target);
        }

        if (RL.IsMouseButtonReleased(source))
        {
            raw.MouseReleases.Add(target);
        }
    }
}
