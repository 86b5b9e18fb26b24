namespace Engine.Core;

/// <summary>The physics world as the frame loop sees it: one fixed step, then delivery of what the step found.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the simulation by <paramref name="step"/> scaled seconds.</summary>
    void Step(float step);

    /// <summary>Applies changes queued during the step and delivers contact and trigger callbacks.</summary>
    void DeliverEvents();
}
