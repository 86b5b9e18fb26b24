using Engine.Core;
using Engine.Physics2D;
using Engine.Scenes;

namespace Tallowick.Triggers;

/// <summary>
/// A ray that acts as a zone: every physics step it is cast from <see cref="raycastPoint"/> along that
/// point's facing (its x axis, the way a 2D object faces) against the layers of the filter, and a hit that
/// passes the filters is reported. An object that stays in the ray is reported every step.
/// </summary>
public class RaycastTrigger : TriggerBase, IPhysicsStepUpdate
{
    public const float DefaultRaycastLength = 1f;

    /// <summary>The point from which we will raycast (this object when unset).</summary>
    public Transform? raycastPoint;

    /// <summary>The length of our raycast.</summary>
    public float raycastLength = DefaultRaycastLength;

    /// <summary>Methods to invoke when the raycast hits something.</summary>
    public CallbackList<Collider2D> OnRaycastHit = new();

    private PhysicsWorld2D? physics;

    protected override void OnEnable() => physics = PhysicsWorld2D.Of(World);

    public void OnPhysicsStep()
    {
        if (!is2D || physics is null)
        {
            return;
        }

        var origin = raycastPoint ?? Transform;
        if (physics.Raycast(origin.Position, origin.Right, raycastLength, layerFilter, out var hit) && CheckFilters(hit.Collider.SceneObject))
        {
            OnRaycastHit.Invoke(hit.Collider);
        }
    }
}
