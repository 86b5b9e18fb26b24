namespace Engine.Input;

/// <summary>Gamepad axes: sticks from -1 to 1 (right and up positive), triggers from 0 (let go) to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
