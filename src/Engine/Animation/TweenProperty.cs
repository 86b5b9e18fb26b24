namespace Engine.Animation;

/// <summary>What a tween drives.</summary>
public enum TweenProperty
{
    None,
    LocalPosition,

    /// <summary>World position, for objects under moving parents.</summary>
    Position,
    LocalScale,

    /// <summary>Local rotation in degrees.</summary>
    LocalRotation,

    /// <summary>The colour of the object's renderer (or other <see cref="IColorAnimatable"/>).</summary>
    Color,

    /// <summary>Only the alpha of that colour.</summary>
    Alpha,

    /// <summary>A float handed to a setter.</summary>
    Value,
}
