/*
 * Held or released state that InputEvent pairs with a frame number.
 */
namespace Tallowick.Control.UserInput;

public enum InputState
{
    /// <summary>
    /// Zero makes this the default, so an unset state reads as held.
    /// </summary>
    DOWN = 0,
    UP = 1,
}
