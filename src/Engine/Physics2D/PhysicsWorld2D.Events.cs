using System.Numerics;
using Engine.Logging;
using Engine.Scenes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private const int InitialEventCapacity = 64;

    private readonly HashSet<Contact> begunThisStep = new(ReferenceEqualityComparer.Instance);
    private ContactEvent[] events = new ContactEvent[InitialEventCapacity];
    private int eventCount;
    private int stepEventStart;

    /// <summary>Events waiting for delivery.</summary>
    public int PendingEventCount => eventCount;

    private void BeginStepEvents()
    {
        stepEventStart = eventCount;
        begunThisStep.Clear();
    }

    /// <summary>
    /// After Aether's step: begin events get the impulses the solver found, and every contact that goes on
    /// (with at least one side awake) gets a stay event.
    /// </summary>
    private void CompleteStepEvents()
    {
        for (var i = stepEventStart; i < eventCount; i++)
        {
            ref var pendingEvent = ref events[i];
            if (pendingEvent.Source is { } contact)
            {
                pendingEvent.Source = null;
                if (contact.IsTouching && contact.FixtureA?.Tag == pendingEvent.A && contact.FixtureB?.Tag == pendingEvent.B)
                {
                    CopyManifold(ref pendingEvent, contact);
                }
            }
        }

        var head = aether.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled || begunThisStep.Contains(contact))
            {
                continue;
            }

            var fixtureA = contact.FixtureA;
            var fixtureB = contact.FixtureB;
            if (fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b)
            {
                continue;
            }

            if (!fixtureA.Body.Awake && !fixtureB.Body.Awake)
            {
                continue;
            }

            ref var stay = ref AddEvent();
            stay.Kind = ContactEventKind.Stay;
            stay.IsTrigger = fixtureA.IsSensor || fixtureB.IsSensor;
            stay.A = a;
            stay.B = b;
            CopyManifold(ref stay, contact);
            stay.RelativeVelocity = RelativeVelocity(contact, ref stay);
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        if (fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b)
        {
            return true;
        }

        ref var begin = ref AddEvent();
        begin.Kind = ContactEventKind.Begin;
        begin.IsTrigger = fixtureA.IsSensor || fixtureB.IsSensor;
        begin.A = a;
        begin.B = b;
        begin.Source = contact;
        CopyManifold(ref begin, contact);

        // Read before the solver: the approach speed, not what is left after the bounce.
        begin.RelativeVelocity = RelativeVelocity(contact, ref begin);
        begunThisStep.Add(contact);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        if (fixtureA?.Tag is not Collider2D a || fixtureB?.Tag is not Collider2D b)
        {
            return;
        }

        ref var end = ref AddEvent();
        end.Kind = ContactEventKind.End;
        end.IsTrigger = fixtureA.IsSensor || fixtureB.IsSensor;
        end.A = a;
        end.B = b;
        end.PointCount = 0;
        end.Normal = Vector2.Zero;
        end.RelativeVelocity = (fixtureA.Body.LinearVelocity - fixtureB.Body.LinearVelocity).ToNumerics();
    }

    private ref ContactEvent AddEvent()
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
        }

        ref var added = ref events[eventCount++];
        added = default;
        return ref added;
    }

    private static void CopyManifold(ref ContactEvent target, Contact contact)
    {
        var count = contact.Manifold.PointCount;
        target.PointCount = count;
        if (count == 0)
        {
            return;
        }

        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        target.Normal = normal.ToNumerics();
        var first = contact.Manifold.Points[0];
        target.Point0 = points[0].ToNumerics();
        target.NormalImpulse0 = first.NormalImpulse;
        target.TangentImpulse0 = first.TangentImpulse;
        if (count > 1)
        {
            var second = contact.Manifold.Points[1];
            target.Point1 = points[1].ToNumerics();
            target.NormalImpulse1 = second.NormalImpulse;
            target.TangentImpulse1 = second.TangentImpulse;
        }
    }

    /// <summary>A's velocity minus B's at the first contact point (at the centres when there is none).</summary>
    private static Vector2 RelativeVelocity(Contact contact, ref ContactEvent target)
    {
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        if (target.PointCount == 0)
        {
            return (bodyA.LinearVelocity - bodyB.LinearVelocity).ToNumerics();
        }

        var point = target.Point0.ToAether();
        return (bodyA.GetLinearVelocityFromWorldPoint(ref point) - bodyB.GetLinearVelocityFromWorldPoint(ref point)).ToNumerics();
    }

    private void DeliverBufferedEvents()
    {
        for (var i = 0; i < eventCount; i++)
        {
            var delivered = events[i];
            Deliver(in delivered);
        }

        Array.Clear(events, 0, eventCount);
        eventCount = 0;
        stepEventStart = 0;
    }

    private static void Deliver(in ContactEvent contactEvent)
    {
        if (contactEvent.IsTrigger)
        {
            SendTrigger(contactEvent.A, contactEvent.B, contactEvent.Kind);
            SendTrigger(contactEvent.B, contactEvent.A, contactEvent.Kind);
            return;
        }

        var normal = contactEvent.Normal;
        var forA = new Collision2D(
            contactEvent.A,
            contactEvent.B,
            -normal,
            contactEvent.RelativeVelocity,
            contactEvent.PointCount,
            new ContactPoint2D(contactEvent.Point0, -normal, contactEvent.NormalImpulse0, contactEvent.TangentImpulse0),
            new ContactPoint2D(contactEvent.Point1, -normal, contactEvent.NormalImpulse1, contactEvent.TangentImpulse1));
        SendCollision(contactEvent.A, in forA, contactEvent.Kind);

        var forB = new Collision2D(
            contactEvent.B,
            contactEvent.A,
            normal,
            -contactEvent.RelativeVelocity,
            contactEvent.PointCount,
            new ContactPoint2D(contactEvent.Point0, normal, contactEvent.NormalImpulse0, contactEvent.TangentImpulse0),
            new ContactPoint2D(contactEvent.Point1, normal, contactEvent.NormalImpulse1, contactEvent.TangentImpulse1));
        SendCollision(contactEvent.B, in forB, contactEvent.Kind);
    }

    /// <summary>To the collider's own object, then to its body's object when that is another one.</summary>
    private static void SendTrigger(Collider2D self, Collider2D other, ContactEventKind kind)
    {
        SendTriggerTo(self.SceneObject, other, kind);
        var body = self.AttachedRigidbody;
        if (body is not null && body.SceneObject != self.SceneObject)
        {
            SendTriggerTo(body.SceneObject, other, kind);
        }
    }

    private static void SendCollision(Collider2D self, in Collision2D collision, ContactEventKind kind)
    {
        SendCollisionTo(self.SceneObject, in collision, kind);
        var body = self.AttachedRigidbody;
        if (body is not null && body.SceneObject != self.SceneObject)
        {
            SendCollisionTo(body.SceneObject, in collision, kind);
        }
    }

    private static void SendTriggerTo(SceneObject receiver, Collider2D other, ContactEventKind kind)
    {
        if (receiver.IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < receiver.ComponentCount; i++)
        {
            var component = receiver.GetComponentAt(i);
            if (component is not ITriggerHandler2D handler || !component.LiveEnabled || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEventKind.Begin:
                        handler.OnTriggerEnter2D(other);
                        break;
                    case ContactEventKind.Stay:
                        handler.OnTriggerStay2D(other);
                        break;
                    default:
                        handler.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{component} failed in its trigger callback");
            }
        }
    }

    private static void SendCollisionTo(SceneObject receiver, in Collision2D collision, ContactEventKind kind)
    {
        if (receiver.IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < receiver.ComponentCount; i++)
        {
            var component = receiver.GetComponentAt(i);
            if (component is not ICollisionHandler2D handler || !component.LiveEnabled || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactEventKind.Begin:
                        handler.OnCollisionBegin2D(in collision);
                        break;
                    case ContactEventKind.Stay:
                        handler.OnCollisionStay2D(in collision);
                        break;
                    default:
                        handler.OnCollisionEnd2D(in collision);
                        break;
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{component} failed in its collision callback");
            }
        }
    }
}
