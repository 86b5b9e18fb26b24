using Engine.Scenes;

namespace Engine.Tests.Demo;

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Component, IFrameUpdate
{
    public float degreesPerSecond = 90f;

    public void OnFrame() => Transform.LocalRotation += degreesPerSecond * World.Time.DeltaTime;
}
