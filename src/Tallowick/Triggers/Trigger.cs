using Engine.Core;
using Engine.Physics2D;

namespace Tallowick.Triggers;

/// <summary>
/// A zone on an object with a trigger collider: colliders that enter or leave it and pass the filters are
/// handed to <see cref="OnEntered"/> and <see cref="OnExited"/>. Derived zones refine what an entry means.
/// </summary>
public class Trigger : TriggerBase, ITriggerHandler2D
{
    /// <summary>Methods to invoke when the trigger is entered (with the entering collider; null from <see cref="InvokeEnter"/>).</summary>
    public CallbackList<Collider2D?> OnEntered = new();

    /// <summary>Methods to invoke when the trigger is exited (with the leaving collider; null from <see cref="InvokeExit"/>).</summary>
    public CallbackList<Collider2D?> OnExited = new();

    /// <summary>The zone's own trigger collider, found when the component is created.</summary>
    public Collider2D? trigger;

    protected override void OnCreate() => trigger = GetTrigger();

    /// <summary>A collider entered: when it passes the filters, invoke <see cref="OnEntered"/> with it.</summary>
    public virtual bool OnEnter(Collider2D collider)
    {
        if (!CheckFilters(collider.SceneObject))
        {
            return false;
        }

        OnEntered.Invoke(collider);
        return true;
    }

    /// <summary>A collider left: when it passes the filters, invoke <see cref="OnExited"/> with it.</summary>
    public virtual bool OnExit(Collider2D collider)
    {
        if (!CheckFilters(collider.SceneObject))
        {
            return false;
        }

        OnExited.Invoke(collider);
        return true;
    }

    /// <summary>Invokes the entered list without a collider (bound in the scene).</summary>
    public void InvokeEnter() => OnEntered.Invoke(null);

    /// <summary>Invokes the exited list without a collider (bound in the scene).</summary>
    public void InvokeExit() => OnExited.Invoke(null);

    /// <summary>Whether the collider's box meets the zone's box; touching counts. False when the zone has no collider.</summary>
    public bool IsInside(Collider2D collider) => trigger is not null && trigger.Bounds.Intersects(collider.Bounds);

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other)
    {
        if (Accepts(other))
        {
            OnEnter(other);
        }
    }

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other)
    {
        if (Accepts(other))
        {
            OnExit(other);
        }
    }

    private bool Accepts(Collider2D other) => is2D && !(ignoreTriggers && other.IsTrigger);
}
