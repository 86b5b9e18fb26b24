/*
 * Caches which components handle a collider's collision and trigger events. Refresh compares the
 * two source objects and their component versions with the stored ones, and on a mismatch has
 * Collect build both arrays anew, counting first and then filling. Earlier arrays are replaced,
 * not edited, so a loop already running over one is undisturbed.
 */
using Engine.Scenes;

namespace Engine.Physics2D;

/// <summary>
/// The components that hear one collider's contacts and triggers: handlers on its object and on its body's
/// object. Rebuilt only when either object's components or the body change, so delivering an event does not
/// search components, and contacts nobody listens to are not even recorded.
/// </summary>
internal sealed class ContactReceivers
{
    private static readonly Component[] None = [];

    private SceneObject? ownObject;
    private SceneObject? bodyObject;
    private int ownVersion = -1;
    private int bodyVersion = -1;

    public Component[] Collision { get; private set; } = None;

    public Component[] Trigger { get; private set; } = None;

    public ContactReceivers Refresh(Collider2D collider)
    {
        var own = collider.SceneObject;
        var body = collider.AttachedRigidbody;
        // Null when the body sits on the collider's own object, so handlers there are listed once,
        // not twice.
        var other = body is not null && body.SceneObject != own ? body.SceneObject : null;
        // Version -1 stands for no separate body object, matching what is stored below.
        if (own == ownObject && own.ComponentsVersion == ownVersion && other == bodyObject && (other?.ComponentsVersion ?? -1) == bodyVersion)
        {
            return this;
        }

        ownObject = own;
        ownVersion = own.ComponentsVersion;
        bodyObject = other;
        bodyVersion = other?.ComponentsVersion ?? -1;
        Collision = Collect<ICollisionHandler2D>(own, other);
        Trigger = Collect<ITriggerHandler2D>(own, other);
        return this;
    }

    private static Component[] Collect<T>(SceneObject own, SceneObject? other) where T : class
    {
        var count = Count<T>(own) + (other is null ? 0 : Count<T>(other));
        if (count == 0)
        {
            return None;
        }

        // Sized exactly, so Count and Fill must apply the same test; otherwise slots stay null or
        // Fill overruns.
        var found = new Component[count];
        // Own handlers come first: with two here and one on the body's object, next is 2 and the
        // body's lands at index 2.
        var next = Fill<T>(own, found, 0);
        if (other is not null)
        {
            Fill<T>(other, found, next);
        }

        return found;
    }

    private static int Count<T>(SceneObject sceneObject) where T : class
    {
        var count = 0;
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            if (sceneObject.GetComponentAt(i) is T)
            {
                count++;
            }
        }

        return count;
    }

    private static int Fill<T>(SceneObject sceneObject, Component[] found, int next) where T : class
    {
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            var component = sceneObject.GetComponentAt(i);
            if (component is T)
            {
                found[next++] = component;
            }
        }

        return next;
    }
}
