/*
 * Tells TouchArea.Send which receiver method gets the router's shared PointerInfo.
 */
namespace Tallowick.Control.UserInput;

internal enum PointerEventKind
{
    Down,
    Drag,
    Up,
    Click,
}
