using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// Pulls one body inside its trigger toward its centre, in proportion to the body's speed up to 1 m/s:
/// a slow gift is pulled weakly and a gift at rest not at all, so the zone bends flights without holding
/// gifts still. A later entry replaces the tracked body.
/// </summary>
public sealed class SuctionZone : Component, ITriggerHandler2D, IPhysicsStepUpdate
{
    public const float DefaultSuction = 5f;

    /// <summary>From this speed upward the pull is the full strength.</summary>
    public const float FullPullSpeed = 1f;

    /// <summary>Force strength (newtons at full pull).</summary>
    public float suction = DefaultSuction;

    /// <summary>The layers that are pulled.</summary>
    public LayerMask layerMask = LayerMask.Everything;

    /// <summary>The body being pulled, at most one.</summary>
    public Rigidbody2D? detectedRbody;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (layerMask.Contains(other.SceneObject.Layer) && other.AttachedRigidbody is { } body)
        {
            detectedRbody = body;
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (layerMask.Contains(other.SceneObject.Layer) && other.AttachedRigidbody == detectedRbody)
        {
            detectedRbody = null;
        }
    }

    public void OnPhysicsStep()
    {
        var body = detectedRbody;
        if (body is null)
        {
            return;
        }

        if (body.IsDestroyed || !body.IsSimulated)
        {
            // The body went away without leaving the zone (destroyed or switched off).
            detectedRbody = null;
            return;
        }

        var toCentre = Transform.Position - body.Position;
        var distance = toCentre.Length();
        if (distance <= float.Epsilon)
        {
            return;
        }

        var pull = Math.Clamp(body.Velocity.Length() / FullPullSpeed, 0f, 1f);
        body.AddForce(toCentre / distance * (suction * pull));
    }
}
