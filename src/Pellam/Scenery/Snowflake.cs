using System.Numerics;
using Engine.Scenes;

/// <summary>A flake of falling snow: it sinks at its own speed and sways from side to side.</summary>
public sealed class Snowflake : Component, IFrameUpdate
{
    public float fallSpeed = 0.9f;

    /// <summary>How much a flake's speed may differ from <see cref="fallSpeed"/>, as a fraction.</summary>
    public float speedSpread = 0.35f;
    public float swayAmplitude = 0.35f;
    public float swayFrequency = 0.8f;
    private float phase;
    private float speed;

    protected override void OnEnable()
    {
        // Each flake sways out of step with the others and falls at its own pace.
        phase = World.Random.NextSingle() * MathF.Tau;
        speed = fallSpeed * (1f + (((World.Random.NextSingle() * 2f) - 1f) * speedSpread));
    }

    public void OnFrame()
    {
        var delta = World.Time.DeltaTime;
        phase += delta * swayFrequency * MathF.Tau;
        Transform.Position += new Vector2(MathF.Cos(phase) * swayAmplitude * delta, -speed * delta);
    }
}
