/*
 * Holds one curve key as four floats; the constructor takes time and value first, while the fields
 * are declared with the tangents first.
 */
namespace Tallowick.Serialization;

/// <summary>One key of an animation curve.</summary>
public record struct KeyframeSerializable
{
    public float inTangent;
    public float outTangent;
    public float time;
    public float value;

    public KeyframeSerializable(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
