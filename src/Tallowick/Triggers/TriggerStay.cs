using Engine.Core;
using Engine.Logging;
using Engine.Physics2D;

namespace Tallowick.Triggers;

/// <summary>Reports, every physics step, the colliders that stay inside its trigger and pass the filters.</summary>
public class TriggerStay : TriggerBase, ITriggerHandler2D
{
    /// <summary>If the position of the object also needs to be inside the trigger.</summary>
    public bool positionPerfect;

    /// <summary>Invoked with the staying collider every physics step it stays.</summary>
    public CallbackList<Collider2D> onStay = new();

    /// <summary>The zone's own trigger collider, found when the component is created.</summary>
    public Collider2D? trigger;

    protected override void OnCreate() => trigger = GetTrigger();

    public virtual bool OnStay(Collider2D collider)
    {
        var filtered = IsFiltered(collider.SceneObject);
        if (debug)
        {
            Log.Info("Trigger stayed on " + Name + " by " + collider.Name + " and filtering = " + (filtered ? "True" : "False"));
        }

        if (!filtered)
        {
            return false;
        }

        if (positionPerfect && (trigger is null || !trigger.Bounds.Contains(collider.Transform.Position)))
        {
            return false;
        }

        onStay.Invoke(collider);
        return true;
    }

    void ITriggerHandler2D.OnTriggerStay2D(Collider2D other)
    {
        if (is2D)
        {
            OnStay(other);
        }
    }
}
