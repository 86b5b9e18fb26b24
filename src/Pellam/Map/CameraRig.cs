using System.Numerics;
using Engine.Scenes;

/// <summary>
/// The framing of one map part: a view centred on this object (plus an offset) with an orthographic size
/// (half the visible height). While the rig's object is active the camera's director blends to it; a map
/// part keeps its rig active only while it is played.
/// </summary>
public sealed class CameraRig : Component
{
    public const float DefaultOrthographicSize = 8f;

    /// <summary>Half the visible height, in world units.</summary>
    public float orthographicSize = DefaultOrthographicSize;

    /// <summary>The view's centre relative to this object.</summary>
    public Vector2 offset;

    public Vector2 Centre => Transform.TransformPoint(offset);

    protected override void OnEnable() => World.FindObjectOfType<CameraRigDirector>()?.Add(this);

    protected override void OnDisable() => SceneObject.World?.FindObjectOfType<CameraRigDirector>()?.Remove(this);
}
