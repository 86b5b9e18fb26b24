using Engine.Scenes;

namespace Engine.Physics2D;

/// <summary>
/// Base of the components that own physics state (bodies, colliders, joints). Each keeps its wanted state in
/// its own fields and brings the simulation in line in <see cref="Reconcile"/>, which the world runs at once,
/// or after the step and its callbacks when the change was asked for during them.
/// </summary>
public abstract class PhysicsComponent2D : Component
{
    internal bool ReconcileQueued { get; set; }

    /// <summary>The physics world this component joined, once it is live.</summary>
    internal PhysicsWorld2D? Physics { get; set; }

    /// <summary>Live, enabled and not destroyed: what the simulation should reflect.</summary>
    internal bool WantsSimulation => LiveEnabled && !IsDestroyed;

    /// <summary>Makes the simulation match this component's current state.</summary>
    internal abstract void Reconcile();

    protected internal override void OnCreate()
    {
        ReconcileQueued = false;
        ResetRuntimeState();
        Physics = PhysicsWorld2D.Of(World);
    }

    protected internal override void OnEnable() => RequestReconcile();

    protected internal override void OnDisable() => RequestReconcile();

    protected internal override void OnDestroy() => RequestReconcile();

    /// <summary>Clears what a copy of a live component may have carried over from its source.</summary>
    private protected abstract void ResetRuntimeState();

    /// <summary>Asks for <see cref="Reconcile"/>; does nothing on templates and components not yet created.</summary>
    private protected void RequestReconcile()
    {
        if (Physics is not null && Created)
        {
            Physics.RequestReconcile(this);
        }
    }
}
