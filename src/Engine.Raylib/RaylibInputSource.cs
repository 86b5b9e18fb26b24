using Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Reads the window's keyboard, mouse and typed text once a frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    public void Poll(RawInput raw)
    {
        var map = KeyMap.ToRaylib;
        for (var i = 1; i < map.Length; i++)
        {
            var key = map[i];
            raw.KeysHeld[i] = key != 0 && RL.IsKeyDown(key);
            if (key != 0 && RL.IsKeyPressed(key))
            {
                raw.KeyPresses.Add((KeyCode)i);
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
            if (c <= char.MaxValue)
            {
                raw.TypedCharacters.Add((char)c);
            }
        }

        raw.Acceleration = null;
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
