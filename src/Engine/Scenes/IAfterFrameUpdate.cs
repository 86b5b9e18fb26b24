namespace Engine.Scenes;

/// <summary>Called once a frame after every per-frame callback and routine has run.</summary>
public interface IAfterFrameUpdate
{
    void OnAfterFrame();
}
