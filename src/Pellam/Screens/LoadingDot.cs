using System.Numerics;
using Engine.Scenes;

/// <summary>A dot of the loading screen that swells and shrinks on real time, a little after its neighbour.</summary>
public sealed class LoadingDot : Component, IFrameUpdate
{
    public const float Spacing = 0.18f;
    public float delay;
    public float period = 0.9f;
    public float smallest = 0.55f;

    public void OnFrame()
    {
        if (AccessibilityOptions.ReduceMotion)
        {
            Transform.LocalScale = Vector2.One;
            return;
        }

        var phase = (float)((World.Time.UnscaledTime - delay) / period);
        var wave = 0.5f + (0.5f * MathF.Sin(phase * MathF.Tau));
        var size = smallest + ((1f - smallest) * wave);
        Transform.LocalScale = new Vector2(size, size);
    }
}
