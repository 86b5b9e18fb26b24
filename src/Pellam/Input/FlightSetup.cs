using System.Numerics;
using Engine.Physics2D;

/// <summary>What a predicted flight starts from: a definition with defaults, read by <see cref="FlightPrediction.Trace"/>.</summary>
public struct FlightSetup
{
    public FlightSetup()
    {
    }

    public Vector2 Start { get; set; }

    /// <summary>Metres per second at launch.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>The acceleration of gravity on the body (the world's gravity times its gravity scale).</summary>
    public Vector2 Gravity { get; set; } = PhysicsWorld2D.DefaultGravity;

    /// <summary>Linear drag per second.</summary>
    public float Drag { get; set; }

    /// <summary>Seconds per predicted point.</summary>
    public float Step { get; set; } = 0.02f;

    /// <summary>Kilograms: what the zones' forces push against.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>How far the body's shape reaches from its centre, in metres.</summary>
    public float Reach { get; set; }

    /// <summary>The zones acting on the flight, if any.</summary>
    public FlightForces? Forces { get; set; }

    /// <summary>The world whose solid colliders end the flight; none traces through everything.</summary>
    public PhysicsWorld2D? Contacts { get; set; }

    /// <summary>The layers whose colliders end the flight.</summary>
    public int ContactMask { get; set; } = LayerMask.AllLayers;
}
