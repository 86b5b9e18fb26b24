using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// One key of an animation track. The value holds up to four numbers (a float in X, a 2D vector in X and Y,
/// a colour in X..W as R, G, B, A); <see cref="Easing"/> shapes the way to the next key.
/// </summary>
public readonly record struct AnimationKey(float Time, Vector4 Value, Easing Easing = Easing.Linear);
