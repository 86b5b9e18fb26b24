/*
 * Selects which scheduler pass or test resumes a routine; Child instead waits for another routine
 * to finish.
 */
namespace Engine.Routines;

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
    EndOfFrame,
    PhysicsStep,
    Child,
}
