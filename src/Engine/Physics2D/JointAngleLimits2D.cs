namespace Engine.Physics2D;

/// <summary>The range a hinge may turn through, in degrees relative to its angle when first connected.</summary>
public readonly record struct JointAngleLimits2D(float Min, float Max);
