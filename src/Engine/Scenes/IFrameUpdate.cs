namespace Engine.Scenes;

/// <summary>Components that implement this are called once a frame while active and enabled.</summary>
public interface IFrameUpdate
{
    void OnFrame();
}
