using System.Numerics;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>One running tween, kept by value in the tweener's array.</summary>
internal struct TweenEntry
{
    public int Id;
    public TweenProperty Property;
    public Vector4 From;
    public Vector4 To;
    public float Duration;
    public float Elapsed;
    public float Delay;
    public Easing Easing;
    public bool UnscaledTime;

    /// <summary>False until the delay passed and the start value was read.</summary>
    public bool Running;

    /// <summary>Value tweens start from the given value instead of the property's current one.</summary>
    public bool HasFrom;
    public Component? ColorTarget;
    public Action<float>? Setter;
    public Action? OnComplete;
}
