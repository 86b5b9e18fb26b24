namespace Engine.Physics2D;

/// <summary>
/// Implemented by components that react to solid contacts of the colliders on their object (or of the
/// colliders attached to the body on their object). Called after the physics step, never inside it.
/// The collision value is only valid during the call.
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionBegin2D(in Collision2D collision) { }

    /// <summary>Each physics step the contact goes on after the step it began in.</summary>
    void OnCollisionStay2D(in Collision2D collision) { }

    void OnCollisionEnd2D(in Collision2D collision) { }
}
