/*
 * Copies the three components of a Vector3 into plain public fields through one shared constructor
 * and gives them back unchanged through ToVector3.
 */
using System.Numerics;

namespace Tallowick.Serialization;

/// <summary>The stored form of a 3-component float vector.</summary>
public record struct Float3
{
    public float x;
    public float y;
    public float z;

    public Float3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Float3(Vector3 vector)
        : this(vector.X, vector.Y, vector.Z)
    {
    }

    public readonly Vector3 ToVector3() => new(x, y, z);
}
