using Engine.Core;
using Engine.Physics2D;
using Engine.Scenes;

namespace Tallowick.Triggers;

/// <summary>
/// One of a pair of linked portals: an object entering this one is moved to the same offset inside the
/// linked portal, which then ignores it until it has left, so it is not sent straight back.
/// </summary>
public class PortalTrigger : Trigger
{
    /// <summary>The other portal that we will teleport to.</summary>
    public PortalTrigger? linkedPortal;

    /// <summary>When an object exits this portal.</summary>
    public CallbackList<Collider2D> onPortalTraversed = new();

    /// <summary>Objects that have just arrived through the linked portal.</summary>
    public List<SceneObject> ignoreList = [];

    public override bool OnEnter(Collider2D collider)
    {
        var arriving = collider.SceneObject;
        if (ignoreList.Contains(arriving) || !base.OnEnter(collider))
        {
            return false;
        }

        if (linkedPortal is null)
        {
            return true;
        }

        // The body carries its colliders; moving only a collider's object would shift the shape off its body.
        var moved = collider.AttachedRigidbody?.SceneObject ?? arriving;
        var offset = moved.Transform.Position - Transform.Position;
        moved.Transform.Position = linkedPortal.Transform.Position + offset;
        linkedPortal.ignoreList.Add(arriving);
        linkedPortal.onPortalTraversed.Invoke(collider);
        return true;
    }

    public override bool OnExit(Collider2D collider)
    {
        if (!base.OnExit(collider))
        {
            return false;
        }

        return ignoreList.Remove(collider.SceneObject);
    }
}
