using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A contact change copied out of the step; delivered to both sides once the step is over.</summary>
internal struct ContactEvent
{
    public ContactEventKind Kind;
    public bool IsTrigger;
    public Collider2D A;
    public Collider2D B;

    /// <summary>Normal from A toward B.</summary>
    public Vector2 Normal;

    /// <summary>A's velocity minus B's at the contact.</summary>
    public Vector2 RelativeVelocity;

    public int PointCount;
    public Vector2 Point0;
    public Vector2 Point1;
    public float NormalImpulse0;
    public float NormalImpulse1;
    public float TangentImpulse0;
    public float TangentImpulse1;

    /// <summary>Normal impulse of further contacts between the same two colliders in this step.</summary>
    public float ExtraNormalImpulse;
}
