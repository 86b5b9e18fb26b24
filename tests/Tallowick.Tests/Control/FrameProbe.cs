using Engine.Scenes;

namespace Tallowick.Tests.Control;

/// <summary>A component that runs a test's code in its frame update, so reads and writes happen inside frames in a chosen order.</summary>
internal sealed class FrameProbe : Component, IFrameUpdate
{
    public Action<long>? OnFrameRun { get; set; }

    void IFrameUpdate.OnFrame() => OnFrameRun?.Invoke(World.Time.FrameCount);
}
