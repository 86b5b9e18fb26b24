/*
 * Converting from Color rounds and clamps each channel, so a round trip can lose precision.
 */
namespace Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA pixel.</summary>
public record struct Color32(byte R, byte G, byte B, byte A)
{
    public static implicit operator Color32(Color color) => new(color.R8, color.G8, color.B8, color.A8);

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
