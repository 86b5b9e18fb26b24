namespace Engine.UI;

/// <summary>A way the focus can move on screen.</summary>
public enum MenuDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
