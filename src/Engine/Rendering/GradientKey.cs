/*
 * Pairs a colour with a time, immutable and compared by value.
 */
namespace Engine.Rendering;

public readonly record struct GradientKey(float Time, Color Color);
