using System.Numerics;

namespace Pellam.Tests.Support;

/// <summary>Compares vectors component by component within a tolerance, for positions that went through float arithmetic.</summary>
public sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public static readonly Vector2Tolerance Default = new(1e-4f);

    public bool Equals(Vector2 x, Vector2 y) => MathF.Abs(x.X - y.X) <= tolerance && MathF.Abs(x.Y - y.Y) <= tolerance;

    public int GetHashCode(Vector2 obj) => 0;
}
