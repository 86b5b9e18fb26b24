namespace Engine.Core;

/// <summary>Draws the world's render model once a frame (the window), or walks it without drawing (headless).</summary>
public interface IRenderBackend
{
    void Render(GameWorld world);
}
