namespace Engine.Scenes;

/// <summary>Called before each fixed physics step, with the physics step as delta time.</summary>
public interface IPhysicsStepUpdate
{
    void OnPhysicsStep();
}
