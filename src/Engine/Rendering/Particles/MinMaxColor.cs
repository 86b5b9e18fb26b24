namespace Engine.Rendering.Particles;

/// <summary>A colour that is constant, or blended at random between two for each particle.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public Color Lerp(float t) => Color.Lerp(Min, Max, t);

    public static implicit operator MinMaxColor(Color constant) => new(constant, constant);
}
