using Engine.Logging;
using Engine.Physics2D;

namespace Tallowick.Triggers;

/// <summary>
/// Reacts to the physics material of the colliders that enter it: each material has its own callbacks.
/// On this 2D engine the entering collider's shared material is what counts.
/// </summary>
public class MaterialTrigger : TriggerBase, ITriggerHandler2D
{
    /// <summary>All of the triggers for each material; each material at most once.</summary>
    public MaterialEvent[] materialTriggers = [];

    /// <summary>The triggers by material, filled when the component is created.</summary>
    public Dictionary<PhysicsMaterial2D, MaterialEvent> materialEvents = [];

    protected override void OnCreate()
    {
        materialEvents = new Dictionary<PhysicsMaterial2D, MaterialEvent>(materialTriggers.Length);
        for (var i = 0; i < materialTriggers.Length; i++)
        {
            var entry = materialTriggers[i];
            if (entry?.material is null)
            {
                Log.Warning(Name + " has a material trigger without a material at index " + i + "; it is ignored");
                continue;
            }

            // One material, one entry: a repeat is a configuration mistake, not a reason to stop the zone.
            if (!materialEvents.TryAdd(entry.material, entry))
            {
                Log.Error(Name + " lists material " + entry.material.Name + " more than once; only its first entry is used");
            }
        }
    }

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other)
    {
        if (!is2D)
        {
            return;
        }

        var filtered = IsFiltered(other.SceneObject);
        if (debug)
        {
            Log.Info("Trigger entered on " + Name + " by " + other.Name + " and filtering = " + (filtered ? "True" : "False"));
        }

        if (!filtered)
        {
            return;
        }

        if (other.SharedMaterial is { } material && materialEvents.TryGetValue(material, out var entry))
        {
            entry.onMaterialEntered.Invoke();
        }
    }
}
