using System.Numerics;

namespace Tallowick.Serialization;

/// <summary>
/// The stored form of a 4-component float vector or a quaternion; <see cref="storedType"/> remembers which,
/// so the value comes back as the type it was.
/// </summary>
public record struct Float4
{
    public static readonly string VectorTypeName = typeof(Vector4).FullName!;
    public static readonly string QuaternionTypeName = typeof(Quaternion).FullName!;

    public float x;
    public float y;
    public float z;
    public float w;

    /// <summary>The full type name of the value this came from.</summary>
    public string storedType;

    public Float4(float x, float y, float z, float w, string storedType)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
        this.storedType = storedType;
    }

    public Float4(Vector4 vector)
        : this(vector.X, vector.Y, vector.Z, vector.W, VectorTypeName)
    {
    }

    public Float4(Quaternion quaternion)
        : this(quaternion.X, quaternion.Y, quaternion.Z, quaternion.W, QuaternionTypeName)
    {
    }

    /// <summary>The vector or quaternion this came from.</summary>
    public readonly object ToValue() => storedType == QuaternionTypeName ? new Quaternion(x, y, z, w) : new Vector4(x, y, z, w);
}
