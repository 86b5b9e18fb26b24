using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A contact as one of its two sides sees it: <see cref="Collider"/> is this side's collider and
/// <see cref="OtherCollider"/> the one it touches. The normal points from the other collider toward
/// this one; the relative velocity is this side's velocity minus the other's at the contact.
/// </summary>
public readonly struct Collision2D
{
    private readonly ContactPoint2D first;
    private readonly ContactPoint2D second;
    private readonly float extraNormalImpulse;

    internal Collision2D(
        Collider2D collider,
        Collider2D otherCollider,
        Vector2 normal,
        Vector2 relativeVelocity,
        int contactCount,
        float extraNormalImpulse,
        in ContactPoint2D first,
        in ContactPoint2D second)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ContactCount = contactCount;
        this.extraNormalImpulse = extraNormalImpulse;
        this.first = first;
        this.second = second;
    }

    public Collider2D Collider { get; }

    public Collider2D OtherCollider { get; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public Engine.Scenes.SceneObject OtherObject => OtherCollider.SceneObject;

    /// <summary>Unit normal of the contact, pointing from the other collider toward this one.</summary>
    public Vector2 Normal { get; }

    /// <summary>This side's velocity minus the other side's, measured when the contact began (or this step for stays).</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Contact points (0 to 2; multi-part shapes report those of the first part that touched).</summary>
    public int ContactCount { get; }

    /// <summary>
    /// Sum of the normal impulses of all contact points (including those of further parts of multi-part
    /// shapes): how hard the two pressed together this step.
    /// </summary>
    public float NormalImpulse => first.NormalImpulse + second.NormalImpulse + extraNormalImpulse;

    public ContactPoint2D GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => first,
        1 when ContactCount > 1 => second,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact point(s)."),
    };
}
