using Engine.Input;
using Tallowick.Localization;

/// <summary>
/// What the settings call actions, keys and gamepad buttons, in the player's language: keys with a name
/// (space, the arrows) are translated ("STR_KEY_" and the key's name), letters and function keys show as
/// printed on them, and the pad's face buttons by their usual letters.
/// </summary>
public static class ControlNames
{
    public const string KEY_PREFIX = "STR_KEY_";
    public const string PAD_PREFIX = "STR_PAD_";

    public static string ActionKey(ControlAction action) => action switch
    {
        ControlAction.Throw => "STR_CONTROL_THROW",
        ControlAction.AimUp => "STR_CONTROL_AIM_UP",
        ControlAction.AimDown => "STR_CONTROL_AIM_DOWN",
        ControlAction.AimLeft => "STR_CONTROL_AIM_LEFT",
        ControlAction.AimRight => "STR_CONTROL_AIM_RIGHT",
        ControlAction.Pause => "STR_CONTROL_PAUSE",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    public static string Action(ControlAction action) => Localization.Get(ActionKey(action));

    public static string Key(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        _ => Translated(KEY_PREFIX, key.ToString()),
    };

    public static string Button(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        _ => Translated(PAD_PREFIX, button.ToString()),
    };

    private static string Translated(string prefix, string name)
    {
        var id = prefix + name.ToUpperInvariant();
        return Localization.ContainsID(id) ? Localization.Get(id) : name;
    }
}
