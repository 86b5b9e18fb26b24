namespace Tallowick.Control.UserInput;

public enum TouchAreaSpace
{
    /// <summary>The area's position and size are screen pixels (an on-screen control).</summary>
    Screen,

    /// <summary>The area's position and size are world units, seen through the main camera.</summary>
    World,
}
