using Engine.Scenes;
using Tallowick.Assets;

/// <summary>Waits for the asset pools to be ready, then changes to the menu behind the loading screen.</summary>
public sealed class StartupFlow : Component, IFrameUpdate
{
    public string nextScene = GameScenes.Menu;

    /// <summary>True once the change to the next scene was asked for.</summary>
    public bool Started { get; private set; }

    public void OnFrame()
    {
        if (Started || !AssetManager.AssetsReady)
        {
            return;
        }

        Started = true;
        GameScenes.GoTo(World, nextScene);
    }
}
