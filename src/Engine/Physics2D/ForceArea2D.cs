using System.Numerics;
using Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics2D;

/// <summary>
/// Pushes the dynamic bodies that overlap the trigger colliders on its object, before every physics step.
/// What overlaps is read from the simulation's own contacts each step, so an area switched on around
/// bodies already inside acts on them at once. Each body is pushed once per area and step, at its centre
/// of mass, however many of its colliders are inside.
/// </summary>
public abstract class ForceArea2D : Component
{
    private static int nextStamp;

    private PhysicsWorld2D? physics;

    /// <summary>The layers of the bodies' colliders that the area acts on.</summary>
    public LayerMask LayerMask { get; set; } = LayerMask.Everything;

    protected internal override void OnEnable()
    {
        physics = PhysicsWorld2D.Of(World);
        physics.SetAreaActive(this, true);
    }

    protected internal override void OnDisable() => physics?.SetAreaActive(this, false);

    /// <summary>The force (newtons) for one body inside, whose centre of mass is at <paramref name="centre"/>.</summary>
    protected abstract Vector2 ForceFor(Rigidbody2D body, Vector2 centre);

    /// <summary>Called by the world before each step.</summary>
    internal void Apply()
    {
        var stamp = ++nextStamp;
        var sceneObject = SceneObject;
        for (var i = 0; i < sceneObject.ComponentCount; i++)
        {
            if (sceneObject.GetComponentAt(i) is Collider2D { IsTrigger: true } trigger && trigger.IsSimulated)
            {
                ApplyThrough(trigger, stamp);
            }
        }
    }

    private void ApplyThrough(Collider2D trigger, int stamp)
    {
        var fixtures = trigger.Fixtures;
        var host = fixtures[0].Body;
        for (var edge = host.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching)
            {
                continue;
            }

            var other = OtherSide(contact, trigger);
            if (other is null || !LayerMask.Contains(other.SceneObject.Layer))
            {
                continue;
            }

            var rigidbody = other.AttachedRigidbody;
            if (rigidbody is null || rigidbody.ForceStamp == stamp || rigidbody.Body is not { Enabled: true, BodyType: AetherBodyType.Dynamic })
            {
                continue;
            }

            rigidbody.ForceStamp = stamp;
            var force = ForceFor(rigidbody, rigidbody.WorldCenterOfMass);
            rigidbody.AddForce(force);
        }
    }

    private static Collider2D? OtherSide(Contact contact, Collider2D trigger)
    {
        var a = contact.FixtureA.Tag as Collider2D;
        var b = contact.FixtureB.Tag as Collider2D;
        if (a == trigger)
        {
            return b == trigger ? null : b;
        }

        return b == trigger ? a : null;
    }
}
