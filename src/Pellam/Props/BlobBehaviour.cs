using System.Numerics;
using Engine.Physics2D;
using Engine.Scenes;

/// <summary>
/// Makes a soft blob hop now and then: when its timer has run out and it stands on the ground it jumps in a
/// random, mostly upward direction with a random force; while airborne the timer keeps running, so it hops
/// again as soon as it lands.
/// </summary>
public sealed class BlobBehaviour : Component, IFrameUpdate
{
    /// <summary>Reference points that must touch the ground for the blob to count as standing.</summary>
    public const int GROUNDED_POINTS = 2;

    public float m_MinBounceTime = 0.3f;
    public float m_MaxBounceTime = 1f;
    public float m_MinJumpForce = 10f;
    public float m_MaxJumpForce = 10f;
    public Vector2 m_MinJumpVector = new(-0.1f, 1f);
    public Vector2 m_MaxJumpVector = new(0.1f, 1f);
    public LayerMask m_GroundLayer;
    public SoftBody? m_SoftBody;
    public float m_BounceTimer;

    protected override void OnStart()
    {
        m_SoftBody ??= GetComponent<SoftBody>();
        m_BounceTimer = Between(m_MinBounceTime, m_MaxBounceTime);
    }

    public void OnFrame()
    {
        m_BounceTimer -= World.Time.DeltaTime;
        if (m_BounceTimer >= 0f || m_SoftBody is null || !m_SoftBody.IsGrounded(m_GroundLayer, GROUNDED_POINTS))
        {
            return;
        }

        var direction = Vector2.Normalize(new Vector2(Between(m_MinJumpVector.X, m_MaxJumpVector.X), Between(m_MinJumpVector.Y, m_MaxJumpVector.Y)));
        m_SoftBody.AddForce(direction * Between(m_MinJumpForce, m_MaxJumpForce));
        m_BounceTimer = Between(m_MinBounceTime, m_MaxBounceTime);
    }

    private float Between(float min, float max) => min + (max - min) * (float)World.Random.NextDouble();
}
