using System.Numerics;

namespace Engine.Physics2D;

/// <summary>One point of a contact: where it is, its normal and the impulses the solver applied there last step.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float NormalImpulse, float TangentImpulse);
