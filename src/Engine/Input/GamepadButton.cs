namespace Engine.Input;

/// <summary>
/// Gamepad buttons the engine knows, named by place rather than by label (South is A on one pad and a
/// cross on another); the desktop backend maps them to its own codes.
/// </summary>
public enum GamepadButton
{
    None = 0,
    DPadUp, DPadRight, DPadDown, DPadLeft,
    North, East, South, West,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Guide, Start,
    LeftStick, RightStick,
}
