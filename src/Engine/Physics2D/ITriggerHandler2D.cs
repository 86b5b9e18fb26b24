namespace Engine.Physics2D;

/// <summary>
/// Implemented by components that react to trigger overlaps: a trigger collider on their object (or body)
/// overlapping another collider, or another trigger overlapping one of their colliders. Called after the
/// physics step, never inside it.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Each physics step the overlap goes on after the step it began in.</summary>
    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
