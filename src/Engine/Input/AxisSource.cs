namespace Engine.Input;

public enum AxisSource
{
    /// <summary>Positive and negative keys or mouse buttons, smoothed by sensitivity and gravity.</summary>
    Buttons,

    /// <summary>Horizontal mouse movement in pixels times the sensitivity.</summary>
    MouseX,

    /// <summary>Vertical mouse movement (up positive) in pixels times the sensitivity.</summary>
    MouseY,

    /// <summary>The scroll wheel.</summary>
    MouseWheel,
}
