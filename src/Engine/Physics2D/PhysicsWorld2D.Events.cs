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

    /// <summary>Events of this step by contact, so the solver's impulses reach them and stays are not doubled.</summary>
    private readonly Dictionary<Contact, int> stepEvents = new(ReferenceEqualityComparer.Instance);
    private ContactEvent[] events = new ContactEvent[InitialEventCapacity];
    private int eventCount;

    /// <summary>Events waiting for delivery.</summary>
    public int PendingEventCount => eventCount;

    private void BeginStepEvents() => stepEvents.Clear();

    /// <summary>
    /// After Aether's step: every trigger overlap that goes on (with at least one side awake) gets a stay
    /// event. Solid contacts got theirs from the solver, which reports only awake, touching contacts.
    /// </summary>
    private void CompleteStepEvents()
    {
        var head = aether.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            var fixtureA = contact.FixtureA;
            var fixtureB = contact.FixtureB;
            if (!contact.IsTouching || !(fixtureA.IsSensor || fixtureB.IsSensor) || stepEvents.ContainsKey(contact))
            {
                continue;
            }

            if (fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b || (!fixtureA.Body.Awake && !fixtureB.Body.Awake))
            {
                continue;
            }

            ref var stay = ref AddEvent();
            stay.Kind = ContactEventKind.Stay;
            stay.IsTrigger = true;
            stay.A = a;
            stay.B = b;
            stay.RelativeVelocity = (fixtureA.Body.LinearVelocity - fixtureB.Body.LinearVelocity).ToNumerics();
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

        stepEvents[contact] = eventCount;
        ref var begin = ref AddEvent();
        begin.Kind = ContactEventKind.Begin;
        begin.IsTrigger = fixtureA.IsSensor || fixtureB.IsSensor;
        begin.A = a;
        begin.B = b;
        CopyManifold(ref begin, contact);

        // Read before the solver: the approach speed, not what is left after the bounce.
        begin.RelativeVelocity = RelativeVelocity(contact, ref begin);
        return true;
    }

    /// <summary>The solver finished a touching contact: its impulses complete a begin event, or make a stay event.</summary>
    private void OnPostSolve(Contact contact, ContactVelocityConstraint constraint)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        if (fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b)
        {
            return;
        }

        if (!stepEvents.TryGetValue(contact, out var index) || events[index].A != a || events[index].B != b)
        {
            index = eventCount;
            stepEvents[contact] = index;
            ref var stay = ref AddEvent();
            stay.Kind = ContactEventKind.Stay;
            stay.A = a;
            stay.B = b;
            CopyManifold(ref stay, contact);
            stay.RelativeVelocity = RelativeVelocity(contact, ref stay);
        }

        ref var solved = ref events[index];
        var points = constraint.points;
        solved.NormalImpulse0 = points[0].normalImpulse;
        solved.TangentImpulse0 = points[0].tangentImpulse;
        if (constraint.pointCount > 1)
        {
            solved.NormalImpulse1 = points[1].normalImpulse;
            solved.TangentImpulse1 = points[1].tangentImpulse;
        }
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
        target.Point0 = points[0].ToNumerics();
        if (count > 1)
        {
            target.Point1 = points[1].ToNumerics();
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
