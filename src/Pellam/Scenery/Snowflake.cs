using System.Numerics;
using Engine.Scenes;

/// <summary>A flake of falling snow: it sinks at its own speed and sways from side to side.</summary>
public sealed class Snowflake : Component, IFrameUpdate
{
    public float fallSpeed = 0.9f;
    public float swayAmplitude = 0.35f;
    public float swayFrequency = 0.8f;
    private float phase;

    protected override void OnEnable()
    {
        // Each flake sways out of step with the others.
        phase = World.Random.NextSingle() * MathF.Tau;
    }

    public void OnFrame()
    {
        var delta = World.Time.DeltaTime;
        phase += delta * swayFrequency * MathF.Tau;
        Transform.Position += new Vector2(MathF.Cos(phase) * swayAmplitude * delta, -fallSpeed * delta);
    }
}
