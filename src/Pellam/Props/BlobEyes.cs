using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// A blob's eyes: they blink now and then, and each time they close they may pick another blob to look at;
/// the pupils drift toward it within the eye.
/// </summary>
public sealed class BlobEyes : Component, IFrameUpdate
{
    public const string BLOB_TAG = "Blob";

    /// <summary>How much of the old look direction each frame keeps.</summary>
    public const float LOOK_SMOOTHING = 0.9f;

    public SpriteRenderer? m_SpriteRenderer;
    public Sprite? m_ClosedSprite;
    public Sprite? m_OpenSprite;
    public float m_MinBlinkInterval = 2f;
    public float m_MaxBlinkInterval = 3f;
    public float m_MinBlinkTime = 0.1f;
    public float m_MaxBlinkTime = 0.15f;
    public SceneObject? m_PupilLeft;
    public SceneObject? m_PupilRight;

    /// <summary>How far the pupils move from their centres, in metres.</summary>
    public float m_EyeRadius = 1f;

    public float m_BlinkTimer;
    public bool m_Blinking;
    public Vector2 m_LookDirection;
    public Vector2 m_PupilLeftCentre;
    public Vector2 m_PupilRightCentre;
    public Transform? m_LookTarget;

    // Room for the blobs of a few parts, so the first look around does not grow it.
    private readonly List<SceneObject> blobs = new(16);

    protected override void OnStart()
    {
        m_SpriteRenderer ??= GetComponent<SpriteRenderer>();
        m_BlinkTimer = Between(m_MinBlinkInterval, m_MaxBlinkInterval);
        m_PupilLeftCentre = m_PupilLeft?.Transform.LocalPosition ?? Vector2.Zero;
        m_PupilRightCentre = m_PupilRight?.Transform.LocalPosition ?? Vector2.Zero;
    }

    public void OnFrame()
    {
        m_BlinkTimer -= World.Time.DeltaTime;
        if (m_BlinkTimer < 0f)
        {
            m_Blinking = !m_Blinking;
            if (m_Blinking)
            {
                LookSomewhere();
                m_BlinkTimer = Between(m_MinBlinkTime, m_MaxBlinkTime);
            }
            else
            {
                m_BlinkTimer = Between(m_MinBlinkInterval, m_MaxBlinkInterval);
            }

            if (m_SpriteRenderer is not null && (m_Blinking ? m_ClosedSprite : m_OpenSprite) is { } sprite)
            {
                m_SpriteRenderer.Sprite = sprite;
            }

            m_PupilLeft?.SetActive(!m_Blinking);
            m_PupilRight?.SetActive(!m_Blinking);
        }

        var direction = Vector2.Zero;
        if (m_LookTarget is { SceneObject.IsDestroyed: false } target)
        {
            var towards = target.Position - Transform.Position;
            if (towards.LengthSquared() > 1e-6f)
            {
                direction = Vector2.Normalize(towards);
            }
        }

        m_LookDirection = m_LookDirection * LOOK_SMOOTHING + direction * (1f - LOOK_SMOOTHING);
        if (m_PupilLeft is not null)
        {
            m_PupilLeft.Transform.LocalPosition = m_PupilLeftCentre + m_LookDirection * m_EyeRadius;
        }

        if (m_PupilRight is not null)
        {
            m_PupilRight.Transform.LocalPosition = m_PupilRightCentre + m_LookDirection * m_EyeRadius;
        }
    }

    /// <summary>Picks a blob at random; another one than this becomes the one to look at.</summary>
    private void LookSomewhere()
    {
        blobs.Clear();
        World.FindObjectsWithTag(BLOB_TAG, blobs);
        if (blobs.Count == 0)
        {
            return;
        }

        var picked = blobs[World.Random.Next(blobs.Count)];
        if (picked != SceneObject && !IsOwnBlob(picked))
        {
            m_LookTarget = picked.Transform;
        }
    }

    /// <summary>The eyes ride on their own blob: that one is not worth looking at.</summary>
    private bool IsOwnBlob(SceneObject blob) => Transform.Parent is { } parent && parent.SceneObject == blob;

    private float Between(float min, float max) => min + (max - min) * (float)World.Random.NextDouble();
}
