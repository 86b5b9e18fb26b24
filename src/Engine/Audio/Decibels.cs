namespace Engine.Audio;

/// <summary>Conversions between mixer decibels and linear gain; -80 dB and below count as silence.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Maximum = 20f;

    public static float ToLinear(float decibels) => decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20 log10 of the gain, clamped to -80..20 dB.</summary>
    public static float FromLinear(float linear) => linear <= 0f ? Silence : Math.Clamp(20f * MathF.Log10(linear), Silence, Maximum);
}
