namespace Engine.UI;

/// <summary>What the player asked of the menus in one frame, from whichever device.</summary>
public struct MenuActions
{
    /// <summary>A step of the focus: on the frame a direction is pressed, then repeated while it is held.</summary>
    public MenuDirection Direction;

    /// <summary>Tab: the next control in reading order.</summary>
    public bool Next;

    /// <summary>Shift+Tab: the previous control in reading order.</summary>
    public bool Previous;

    /// <summary>Enter, Space or the pad's south button: press the focused control.</summary>
    public bool Submit;

    /// <summary>Escape or the pad's east button: the screen's back action.</summary>
    public bool Back;

    public readonly bool Any => Direction != MenuDirection.None || Next || Previous || Submit || Back;
}
