/*
 * Translates keys in both directions through two arrays built once: ToRaylib is filled by hand and
 * by runs of consecutive keys, and FromRaylib is derived from it, so a new key needs adding only
 * in Build.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The engine's keys and their desktop key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above FromRaylib: static fields are initialised in textual order, and Invert would
    /// otherwise receive null.
    /// </summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    /// <summary>By the desktop's key code: the engine's key, or None.</summary>
    public static readonly KeyCode[] FromRaylib = Invert(ToRaylib);

    private static KeyCode[] Invert(KeyboardKey[] map)
    {
        var highest = 0;
        foreach (var key in map)
        {
            highest = Math.Max(highest, (int)key);
        }

        // Reaches just as far as the highest mapped code, so a reader must check a key code
        // against the length before indexing.
        var inverse = new KeyCode[highest + 1];
        // Skips index 0, the value that unmapped codes keep in the result.
        for (var i = 1; i < map.Length; i++)
        {
            // Engine keys without a desktop code hold 0 and are left out. If two keys shared a
            // code, the later one would win.
            if (map[i] != 0)
            {
                inverse[(int)map[i]] = (KeyCode)i;
            }
        }

        return inverse;
    }

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Enter] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Left] = KeyboardKey.Left;
        map[(int)KeyCode.Right] = KeyboardKey.Right;
        map[(int)KeyCode.Up] = KeyboardKey.Up;
        map[(int)KeyCode.Down] = KeyboardKey.Down;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        for (var i = 0; i < 26; i++)
        {
            // Relies on the letters being consecutive in both enums; the digits and function keys
            // below do the same, so Alpha0 + 3 maps to Zero + 3.
            map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        }

        for (var i = 0; i < 12; i++)
        {
            map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }

        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Slash] = KeyboardKey.Slash;
        return map;
    }
}
