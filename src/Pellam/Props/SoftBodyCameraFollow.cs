using Engine.Scenes;

/// <summary>Keeps its object on a soft body's first reference point (a face riding on a blob).</summary>
public sealed class SoftBodyCameraFollow : Component, IAfterFrameUpdate
{
    public SoftBody? m_FollowSprite;

    public void OnAfterFrame()
    {
        if (m_FollowSprite is { } body && body.ReferencePoints.Length > 0)
        {
            Transform.Position = body.ReferencePoints[0].Position;
        }
    }
}
