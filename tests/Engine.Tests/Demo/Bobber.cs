/*
 * Swings an object's local position along a sine wave around the place where it started.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.Tests.Demo;

/// <summary>Moves its object back and forth along a direction.</summary>
public sealed class Bobber : Component, IFrameUpdate
{
    public Vector2 amplitude = new(1.5f, 0f);
    public float cyclesPerSecond = 0.5f;
    private Vector2 origin;

    protected override void OnStart() => origin = Transform.LocalPosition;

    public void OnFrame()
    {
        // One cycle is Tau radians; at 0.5 cycles per second a full swing takes 2 seconds.
        var phase = (float)(World.Time.Time * cyclesPerSecond * Math.Tau);
        Transform.LocalPosition = origin + amplitude * MathF.Sin(phase);
    }
}
