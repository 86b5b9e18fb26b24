namespace Engine.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimationProperty
{
    LocalPosition,
    LocalPositionX,
    LocalPositionY,

    /// <summary>Local rotation in degrees.</summary>
    LocalRotation,
    LocalScale,

    /// <summary>One value written to both axes of the local scale.</summary>
    UniformScale,

    /// <summary>The colour of the target's renderer (or other <see cref="IColorAnimatable"/>).</summary>
    Color,

    /// <summary>Only the alpha of that colour.</summary>
    Alpha,

    /// <summary>Any float, written through the track's setter.</summary>
    Float,
}
