/*
 * Turns Aether's contact callbacks into begin, stay and end events for pairs of colliders, and
 * delivers them later to the handlers on both sides. While Aether steps, OnBeginContact,
 * OnPostSolve and OnEndContact append to the events buffer, and CompleteStepEvents then adds the
 * trigger stays, which the solver does not report. The pairs dictionary counts the contacts of
 * each collider pair, while stepEvents maps a contact to its slot in the buffer. Those slots are
 * valid only until DeliverBufferedEvents empties the buffer, so BeginStepEvents has to clear
 * stepEvents before a new step records anything.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Logging;
using Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Events of this step by contact, so the solver's impulses reach them and stays are not doubled.</summary>
    private readonly Dictionary<Contact, int> stepEvents = new(ReadyContacts, ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Touching collider pairs. Shapes made of several parts (concave outlines, edge chains) touch through
    /// several Aether contacts at once; handlers hear one begin, one stay a step and one end per pair.
    /// </summary>
    private readonly Dictionary<long, ContactPair> pairs = new(ReadyContacts);
    /// <summary>
    /// Slots 0 to eventCount - 1 hold the waiting events in order of arrival. The array grows when
    /// full and is kept between deliveries.
    /// </summary>
    private ContactEvent[] events = new ContactEvent[ReadyContacts];
    private int eventCount;
    private int nextColliderId;

    /// <summary>Events waiting for delivery.</summary>
    public int PendingEventCount => eventCount;

    /// <summary>
    /// Increments before returning, so the first id handed out is 1.
    /// </summary>
    internal int NextColliderId() => ++nextColliderId;

    /// <summary>
    /// Forgets which contacts were reported in the previous step. A leftover entry would suppress a
    /// trigger stay, or send impulses to a slot that now holds another event.
    /// </summary>
    private void BeginStepEvents()
    {
        if (stepEvents.Count > 0)
        {
            stepEvents.Clear();
        }
    }

    /// <summary>
    /// After Aether's step: every trigger overlap that goes on (with at least one side awake) gets a stay
    /// event. Solid contacts got theirs from the solver, which reports only awake, touching contacts.
    /// </summary>
    private void CompleteStepEvents()
    {
        // Every trigger overlap involves a trigger's body, so walking those bodies' contacts finds them all.
        for (var i = 0; i < activeColliders.Count; i++)
        {
            var trigger = activeColliders[i];
            // A trigger without fixtures has no body to reach, and so no contacts to walk.
            if (!trigger.IsTrigger || trigger.Fixtures.Count == 0)
            {
                continue;
            }

            // The list belongs to the body, so it also holds contacts of other colliders on that
            // body. AddTriggerStay filters those out.
            for (var edge = trigger.Fixtures[0].Body.ContactList; edge is not null; edge = edge.Next)
            {
                AddTriggerStay(edge.Contact, trigger);
            }
        }
    }

    /// <summary>
    /// Adds a stay for one contact of a trigger's body if it really touches, has not been reported
    /// this step and has someone listening.
    /// </summary>
    private void AddTriggerStay(Contact contact, Collider2D trigger)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        // Aether creates a contact as soon as two bounding boxes overlap, so one in the list need
        // not be touching yet.
        if (!contact.IsTouching || fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b)
        {
            return;
        }

        // Report each overlap once: from the trigger that is side A, or from B when A is no trigger.
        if (a == trigger ? !a.IsTrigger : b != trigger || a.IsTrigger || !b.IsTrigger)
        {
            return;
        }

        // Two sleeping bodies produce no stays. A contact found in stepEvents began in this step,
        // and its begin event stands in for the stay.
        if ((!fixtureA.Body.Awake && !fixtureB.Body.Awake) || (stepEvents.Count > 0 && stepEvents.ContainsKey(contact)))
        {
            return;
        }

        if (a.Receivers.Trigger.Length == 0 && b.Receivers.Trigger.Length == 0)
        {
            return;
        }

        // Several contacts can join a compound pair, so the contact lookup above is not enough.
        // The step numbers on the pair let only the first contact through, and none at all in the
        // step in which the pair began.
        if (a.IsCompound || b.IsCompound)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, PairKey(a, b));
            if (Unsafe.IsNullRef(ref pair) || pair.BeganStep == StepCount || pair.StayedStep == StepCount)
            {
                return;
            }

            pair.StayedStep = StepCount;
        }

        // Only the velocity at the body centres is filled in. Trigger handlers receive just the
        // other collider, so no contact points are computed.
        ref var stay = ref AddEvent();
        stay.Kind = ContactEventKind.Stay;
        stay.IsTrigger = true;
        stay.A = a;
        stay.B = b;
        stay.RelativeVelocity = (fixtureA.Body.LinearVelocity - fixtureB.Body.LinearVelocity).ToNumerics();
    }

    /// <summary>Contacts with a trigger are found and tracked but never solved: a trigger pushes nothing.</summary>
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
        {
            // Aether enables a contact again whenever it updates it, so this has to be repeated on
            // each call.
            contact.Enabled = false;
        }
    }

    /// <summary>
    /// Counts the new contact for its pair and records a begin event for the first one only.
    /// Returning true keeps the contact enabled, including contacts whose fixtures carry no
    /// collider.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        if (fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b)
        {
            return true;
        }

        // The reference points into the dictionary's own storage and holds only while pairs gains
        // or loses no entry. Nothing below adds to or removes from pairs.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, PairKey(a, b), out var known);
        if (!known)
        {
            // A new entry is zeroed, which would read as a stay already reported in step 0.
            pair.StayedStep = -1;
        }

        if (++pair.Touching > 1)
        {
            // Another part of the same two colliders: the pair already touches.
            return true;
        }

        // Both indexes are taken before AddEvent raises eventCount, so they name the slot about to
        // be filled. With 5 events waiting, the begin lands in slot 5.
        pair.BeganStep = StepCount;
        pair.EventIndex = eventCount;
        stepEvents[contact] = eventCount;
        ref var begin = ref AddEvent();
        begin.Kind = ContactEventKind.Begin;
        begin.IsTrigger = a.IsTrigger || b.IsTrigger;
        begin.A = a;
        begin.B = b;
        // Has to come before the relative velocity, which is measured at the Point0 and PointCount
        // stored here.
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

        // Only begins of this step, or contacts reported again by the sweeping solver, are known already.
        if (stepEvents.Count > 0 && stepEvents.TryGetValue(contact, out var known) && events[known].A == a && events[known].B == b)
        {
            StoreImpulses(ref events[known], constraint);
            return;
        }

        // For compound pairs the first contact solved in a step owns the event, and the others
        // only add to it. If three parts press on a floor in a continuing touch, the first makes
        // the stay and the normal impulses of the other two are summed in ExtraNormalImpulse.
        if (a.IsCompound || b.IsCompound)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, PairKey(a, b));
            if (!Unsafe.IsNullRef(ref pair) && (pair.BeganStep == StepCount || pair.StayedStep == StepCount))
            {
                // A further part of a pair already reported this step adds its push to that event.
                ref var reported = ref events[pair.EventIndex];
                for (var i = 0; i < constraint.pointCount; i++)
                {
                    reported.ExtraNormalImpulse += constraint.points[i].normalImpulse;
                }

                return;
            }

            // The pair is marked only when a stay will really be added below. Without receivers no
            // event follows, and EventIndex would name a slot that belongs to something else.
            if (!Unsafe.IsNullRef(ref pair) && HasCollisionReceivers(a, b))
            {
                pair.StayedStep = StepCount;
                pair.EventIndex = eventCount;
            }
        }

        // Stays that nobody hears are dropped here, whereas begins and ends are buffered whether
        // or not there are receivers.
        if (!HasCollisionReceivers(a, b))
        {
            return;
        }

        // When sweeping, the solver can report the same contact again within the step. Recording
        // it makes the second report update this stay instead of adding another.
        if (sweepingThisStep)
        {
            stepEvents[contact] = eventCount;
        }

        // IsTrigger stays false because AddEvent hands out a cleared slot.
        ref var stay = ref AddEvent();
        stay.Kind = ContactEventKind.Stay;
        stay.A = a;
        stay.B = b;
        CopySolvedContact(ref stay, contact, constraint);
    }

    /// <summary>
    /// Takes one contact off its pair and records an end event when the last one goes. A pair
    /// touching through three contacts stays silent for the first two ends.
    /// </summary>
    private void OnEndContact(Contact contact)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        // The fixtures are read with null checks here, so a contact that has already lost one is
        // ignored.
        if (fixtureA?.Tag is not Collider2D a || fixtureB?.Tag is not Collider2D b)
        {
            return;
        }

        var key = PairKey(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        if (Unsafe.IsNullRef(ref pair))
        {
            return;
        }

        if (--pair.Touching > 0)
        {
            return;
        }

        // Removing the entry makes the next touch count as new and raise a begin again. The pair
        // reference must not be used after this.
        pairs.Remove(key);
        ref var end = ref AddEvent();
        end.Kind = ContactEventKind.End;
        end.IsTrigger = a.IsTrigger || b.IsTrigger;
        end.A = a;
        end.B = b;
        // The event gets no points or normal, so the velocity is taken at the centres of mass.
        end.RelativeVelocity = (fixtureA.Body.LinearVelocity - fixtureB.Body.LinearVelocity).ToNumerics();
    }

    /// <summary>
    /// One listening side is enough, since both sides share a single event.
    /// </summary>
    private static bool HasCollisionReceivers(Collider2D a, Collider2D b) =>
        a.Receivers.Collision.Length > 0 || b.Receivers.Collision.Length > 0;

    /// <summary>
    /// Builds the same key whichever collider comes first, because Aether may name either one A.
    /// The smaller id fills the upper 32 bits: ids 3 and 7 give 3 * 2^32 + 7 = 12884901895 in both
    /// orders. The uint cast stops sign extension from spilling into the upper half.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b)
    {
        var (low, high) = a.PairId < b.PairId ? (a.PairId, b.PairId) : (b.PairId, a.PairId);
        return ((long)low << 32) | (uint)high;
    }

    /// <summary>
    /// Geometry and impulses of a contact the solver just finished, read from its constraint rather than
    /// recomputed: the normal, the points (as offsets from body A's centre) and the impulses.
    /// </summary>
    private static void CopySolvedContact(ref ContactEvent target, Contact contact, ContactVelocityConstraint constraint)
    {
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        var centreA = bodyA.WorldCenter;
        var centreB = bodyB.WorldCenter;
        var count = constraint.pointCount;
        var points = constraint.points;
        target.PointCount = count;
        target.Normal = constraint.normal.ToNumerics();
        // Without points there is no place to measure at, so the velocities of the centres are
        // used.
        if (count == 0)
        {
            target.RelativeVelocity = (bodyA.LinearVelocity - bodyB.LinearVelocity).ToNumerics();
            return;
        }

        var first = points[0];
        // The constraint stores the point relative to A's centre, so adding the centre gives world
        // space. B's offset is then found by subtracting B's own centre from the same point.
        var point = centreA + first.rA;
        target.Point0 = point.ToNumerics();
        target.NormalImpulse0 = first.normalImpulse;
        target.TangentImpulse0 = first.tangentImpulse;
        target.RelativeVelocity = (PointVelocity(bodyA, point - centreA) - PointVelocity(bodyB, point - centreB)).ToNumerics();
        if (count > 1)
        {
            var second = points[1];
            target.Point1 = (centreA + second.rA).ToNumerics();
            target.NormalImpulse1 = second.normalImpulse;
            target.TangentImpulse1 = second.tangentImpulse;
        }
    }

    /// <summary>Velocity of a body at an offset from its centre of mass: v + w x r.</summary>
    private static AVector2 PointVelocity(nkast.Aether.Physics2D.Dynamics.Body body, AVector2 offset)
    {
        // In two dimensions w x r is (-w * y, w * x). A body turning at 2 radians a second adds
        // (0, 2) at the offset (1, 0).
        var w = body.AngularVelocity;
        return body.LinearVelocity + new AVector2(-w * offset.Y, w * offset.X);
    }

    /// <summary>
    /// Overwrites instead of adding, so a contact solved twice in a step keeps the impulses of its
    /// last solve. Geometry and velocity stay as they were first recorded.
    /// </summary>
    private static void StoreImpulses(ref ContactEvent target, ContactVelocityConstraint constraint)
    {
        var points = constraint.points;
        target.NormalImpulse0 = points[0].normalImpulse;
        target.TangentImpulse0 = points[0].tangentImpulse;
        if (constraint.pointCount > 1)
        {
            target.NormalImpulse1 = points[1].normalImpulse;
            target.TangentImpulse1 = points[1].tangentImpulse;
        }
    }

    /// <summary>
    /// Hands out the next slot, cleared, and doubles the array when it is full. The returned
    /// reference points into the current array, so finish filling it before calling this again: a
    /// resize would leave it pointing at the old array.
    /// </summary>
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

    /// <summary>
    /// Copies the world-space normal and up to two points. Impulses are left at zero because the
    /// solver has not run yet, and with no points the normal stays zero too.
    /// </summary>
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

    /// <summary>
    /// Sends the events in order and then empties the buffer. The loop reads eventCount on each
    /// pass, so events that handlers cause are delivered in the same run.
    /// </summary>
    private void DeliverBufferedEvents()
    {
        for (var i = 0; i < eventCount; i++)
        {
            // A copy, because a handler may cause new events and AddEvent may then replace the
            // array.
            var delivered = events[i];
            Deliver(in delivered);
        }

        // Clearing the slots also drops their collider references, so the buffer does not keep
        // removed colliders alive.
        Array.Clear(events, 0, eventCount);
        eventCount = 0;
    }

    /// <summary>
    /// Sends one event to the receivers of both colliders, each seeing it from its own side.
    /// Receivers are looked up now, not when the event was recorded.
    /// </summary>
    private static void Deliver(in ContactEvent contactEvent)
    {
        var a = contactEvent.A.Receivers;
        var b = contactEvent.B.Receivers;
        if (contactEvent.IsTrigger)
        {
            SendTrigger(a.Trigger, contactEvent.B, contactEvent.Kind);
            SendTrigger(b.Trigger, contactEvent.A, contactEvent.Kind);
            return;
        }

        // Aether's normal points from A to B. Each side gets the normal that points towards
        // itself, so A's is negated. The stored velocity is A minus B, so it is negated for B and
        // reads as own velocity minus the other's on both sides.
        var normal = contactEvent.Normal;
        if (a.Collision.Length > 0)
        {
            var forA = new Collision2D(
                contactEvent.A,
                contactEvent.B,
                -normal,
                contactEvent.RelativeVelocity,
                contactEvent.PointCount,
                contactEvent.ExtraNormalImpulse,
                new ContactPoint2D(contactEvent.Point0, -normal, contactEvent.NormalImpulse0, contactEvent.TangentImpulse0),
                new ContactPoint2D(contactEvent.Point1, -normal, contactEvent.NormalImpulse1, contactEvent.TangentImpulse1));
            SendCollision(a.Collision, in forA, contactEvent.Kind);
        }

        if (b.Collision.Length > 0)
        {
            var forB = new Collision2D(
                contactEvent.B,
                contactEvent.A,
                normal,
                -contactEvent.RelativeVelocity,
                contactEvent.PointCount,
                contactEvent.ExtraNormalImpulse,
                new ContactPoint2D(contactEvent.Point0, normal, contactEvent.NormalImpulse0, contactEvent.TangentImpulse0),
                new ContactPoint2D(contactEvent.Point1, normal, contactEvent.NormalImpulse1, contactEvent.TangentImpulse1));
            SendCollision(b.Collision, in forB, contactEvent.Kind);
        }
    }

    private static void SendTrigger(Component[] receivers, Collider2D other, ContactEventKind kind)
    {
        for (var i = 0; i < receivers.Length; i++)
        {
            var component = receivers[i];
            // Checked just before each call, because an earlier handler may have disabled or
            // destroyed this component. A component skipped here misses the event for good, exits
            // included.
            if (!component.LiveEnabled || component.IsDestroyed)
            {
                continue;
            }

            var handler = (ITriggerHandler2D)component;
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
                // Catching per receiver lets the remaining receivers and later events go ahead
                // after one handler throws.
                Log.Exception(exception, $"{component} failed in its trigger callback");
            }
        }
    }

    /// <summary>
    /// Works like SendTrigger, with the same check before each call and the same catch around it,
    /// but passes the contact data by reference to avoid copying it for each receiver.
    /// </summary>
    private static void SendCollision(Component[] receivers, in Collision2D collision, ContactEventKind kind)
    {
        for (var i = 0; i < receivers.Length; i++)
        {
            var component = receivers[i];
            // An earlier callback in this loop can change either flag, so the check cannot be made
            // once up front.
            if (!component.LiveEnabled || component.IsDestroyed)
            {
                continue;
            }

            var handler = (ICollisionHandler2D)component;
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
