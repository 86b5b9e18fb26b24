/// <summary>What a player can do with a key or a gamepad button during a run; each has one of each.</summary>
public enum ControlAction
{
    Throw,
    AimUp,
    AimDown,
    AimLeft,
    AimRight,
    Pause,
}
