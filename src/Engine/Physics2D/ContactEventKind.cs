/*
 * Tells the start, continuation and end of a contact apart.
 */
namespace Engine.Physics2D;

internal enum ContactEventKind : byte
{
    Begin,
    Stay,
    End,
}
