using System.Numerics;
using Engine.Physics2D;

/// <summary>
/// The predicted flight of a thrown body under gravity and linear drag, stepped the way the physics steps
/// it (velocity first, then position), optionally bent by the zones' forces and cut at the first thing it
/// would touch. Allocation-free, so the aim display can draw it every frame and an automatic player can
/// search throws with it.
/// </summary>
public static class FlightPrediction
{
    /// <summary>
    /// Fills <paramref name="points"/> with the positions after each of <c>points.Length</c> steps of
    /// <paramref name="step"/> seconds, starting one step away from <paramref name="start"/>, and returns the
    /// length of the path. <paramref name="gravity"/> is the acceleration acting on the body (the world's
    /// gravity times the body's gravity scale), <paramref name="drag"/> its linear drag per second.
    /// </summary>
    public static float Predict(Vector2 start, Vector2 velocity, Vector2 gravity, float drag, float step, Span<Vector2> points)
    {
        var keep = 1f - drag * step;
        var stepVelocity = velocity * step;
        var stepGravity = gravity * (step * step);
        var position = start;
        var length = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            stepVelocity = (stepVelocity + stepGravity) * keep;
            position += stepVelocity;
            length += stepVelocity.Length();
            points[i] = position;
        }

        return length;
    }

    /// <summary>
    /// Traces <paramref name="flight"/> step by step into <paramref name="points"/>, with the zones' forces
    /// when it has them, and stops at the first point where the body would touch a solid collider of its
    /// contact layers (that point included). Returns the number of points filled; <paramref name="contact"/>
    /// is what it touched, or null when the flight ran out of points first.
    /// </summary>
    public static int Trace(in FlightSetup flight, Span<Vector2> points, out Collider2D? contact)
    {
        contact = null;
        var step = flight.Step;
        var keep = 1f - flight.Drag * step;
        var inverseMass = flight.Mass > 0f ? 1f / flight.Mass : 1f;
        var velocity = flight.Velocity;
        var position = flight.Start;
        var physics = flight.Contacts;
        flight.Forces?.Prepare();
        var hitTriggers = physics?.QueriesHitTriggers ?? false;
        if (physics is not null)
        {
            physics.QueriesHitTriggers = false;
        }

        try
        {
            for (var i = 0; i < points.Length; i++)
            {
                var acceleration = flight.Gravity;
                if (flight.Forces is { IsEmpty: false } forces)
                {
                    acceleration += forces.ForceAt(position, velocity, flight.Reach) * inverseMass;
                }

                velocity = (velocity + acceleration * step) * keep;
                var previous = position;
                position += velocity * step;
                points[i] = position;
                if (physics is not null && Touches(physics, previous, position, flight.Reach, flight.ContactMask, out contact))
                {
                    return i + 1;
                }
            }

            return points.Length;
        }
        finally
        {
            if (physics is not null)
            {
                physics.QueriesHitTriggers = hitTriggers;
            }
        }
    }

    /// <summary>The length of the first <paramref name="count"/> points' path from <paramref name="start"/>.</summary>
    public static float PathLength(Vector2 start, ReadOnlySpan<Vector2> points)
    {
        var length = 0f;
        var previous = start;
        for (var i = 0; i < points.Length; i++)
        {
            length += Vector2.Distance(previous, points[i]);
            previous = points[i];
        }

        return length;
    }

    private static bool Touches(PhysicsWorld2D physics, Vector2 from, Vector2 to, float reach, int mask, out Collider2D? contact)
    {
        // The shape at the new point, and the segment to it, so a thin edge between two points is not stepped over.
        contact = physics.OverlapCircle(to, reach, mask);
        if (contact is not null)
        {
            return true;
        }

        var move = to - from;
        var distance = move.Length();
        if (distance > 0f && physics.Raycast(from, move, distance, mask, out var hit))
        {
            contact = hit.Collider;
            return true;
        }

        return false;
    }
}
