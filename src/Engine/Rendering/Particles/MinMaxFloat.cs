namespace Engine.Rendering.Particles;

/// <summary>A value that is constant, or random between two bounds for each particle.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public bool IsConstant => Min == Max;

    public float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator MinMaxFloat(float constant) => new(constant, constant);
}
