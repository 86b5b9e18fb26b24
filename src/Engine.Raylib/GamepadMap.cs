/*
 * Builds, once on first use, a table that is indexed by the engine's gamepad button and gives
 * Raylib's code, so a lookup is a plain array read.
 */
using Raylib_cs;
using EngineButton = Engine.Input.GamepadButton;

namespace Engine.Raylib;

/// <summary>The engine's gamepad buttons and the desktop's codes for them.</summary>
internal static class GamepadMap
{
    public static readonly GamepadButton[] ToRaylib = Build();

    private static GamepadButton[] Build()
    {
        // Sized by the number of engine buttons, which works while their values run from 0 without
        // gaps. A button added to the enum but not below keeps the value 0.
        var map = new GamepadButton[Enum.GetValues<EngineButton>().Length];
        map[(int)EngineButton.DPadUp] = GamepadButton.LeftFaceUp;
        map[(int)EngineButton.DPadRight] = GamepadButton.LeftFaceRight;
        map[(int)EngineButton.DPadDown] = GamepadButton.LeftFaceDown;
        map[(int)EngineButton.DPadLeft] = GamepadButton.LeftFaceLeft;
        // Face buttons are matched by position, so North is the upper one whatever its printed
        // label.
        map[(int)EngineButton.North] = GamepadButton.RightFaceUp;
        map[(int)EngineButton.East] = GamepadButton.RightFaceRight;
        map[(int)EngineButton.South] = GamepadButton.RightFaceDown;
        map[(int)EngineButton.West] = GamepadButton.RightFaceLeft;
        // Raylib numbers the shoulder buttons 1 and the triggers below them 2.
        map[(int)EngineButton.LeftShoulder] = GamepadButton.LeftTrigger1;
        map[(int)EngineButton.RightShoulder] = GamepadButton.RightTrigger1;
        map[(int)EngineButton.LeftTrigger] = GamepadButton.LeftTrigger2;
        map[(int)EngineButton.RightTrigger] = GamepadButton.RightTrigger2;
        map[(int)EngineButton.Back] = GamepadButton.MiddleLeft;
        map[(int)EngineButton.Guide] = GamepadButton.Middle;
        map[(int)EngineButton.Start] = GamepadButton.MiddleRight;
        map[(int)EngineButton.LeftStick] = GamepadButton.LeftThumb;
        map[(int)EngineButton.RightStick] = GamepadButton.RightThumb;
        return map;
    }
}
