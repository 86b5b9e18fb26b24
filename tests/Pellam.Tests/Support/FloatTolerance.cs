/*
 * Lets float collections be compared with a margin, the bound itself counting as equal.
 */
namespace Pellam.Tests.Support;

/// <summary>Compares numbers within a tolerance.</summary>
public sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    /// <summary>
    /// One hash for all values, since floats that compare equal must share a hash.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
