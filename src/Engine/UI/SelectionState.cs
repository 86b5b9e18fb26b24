namespace Engine.UI;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Selected,
    Disabled,
}
