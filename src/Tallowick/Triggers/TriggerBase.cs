using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;

namespace Tallowick.Triggers;

/// <summary>
/// The base of the zones that turn trigger contacts into filtered callbacks: an object passes when its layer
/// is among <see cref="layerFilter"/> and, if <see cref="tagFilter"/> is set, its tag matches it exactly.
/// </summary>
public abstract class TriggerBase : CacheBehaviour
{
    /// <summary>If this trigger is 2D or 3D. The engine's physics is 2D only, so a 3D zone hears no contacts.</summary>
    public bool is2D = true;

    /// <summary>If we should ignore trigger on trigger events.</summary>
    public bool ignoreTriggers;

    /// <summary>The tag filter to use for the trigger; empty means any tag.</summary>
    public string tagFilter = string.Empty;

    /// <summary>The layers that we want to check.</summary>
    public LayerMask layerFilter = LayerMask.Everything;

    /// <summary>Whether <paramref name="sceneObject"/> passes the filters, printing the answer when debugging.</summary>
    public bool CheckFilters(SceneObject sceneObject)
    {
        var result = IsFiltered(sceneObject);
        if (debug)
        {
            Log.Info(Name + " was hit with collider " + sceneObject.Name + " and filtering = " + (result ? "True" : "False"));
        }

        return result;
    }

    public bool IsFiltered(SceneObject sceneObject) =>
        layerFilter.Contains(sceneObject.Layer) && (string.IsNullOrEmpty(tagFilter) || sceneObject.Tag == tagFilter);

    /// <summary>The first trigger collider on this object, or null (with an error) when it has none.</summary>
    public Collider2D? GetTrigger()
    {
        if (is2D)
        {
            for (var i = 0; i < SceneObject.ComponentCount; i++)
            {
                if (SceneObject.GetComponentAt(i) is Collider2D { IsTrigger: true, IsDestroyed: false } collider)
                {
                    return collider;
                }
            }
        }

        Log.Error(Name + " has no collider with isTrigger set to true");
        return null;
    }
}
