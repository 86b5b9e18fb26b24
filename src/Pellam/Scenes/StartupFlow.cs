using Engine.Scenes;
using Tallowick.Assets;

/// <summary>
/// Waits for the asset pools to be ready, then changes to the menu behind the loading screen. When the
/// assets can never be ready (the shipped bundle manifest is missing) it ends the game with that error
/// rather than leave the loading screen up for ever.
/// </summary>
public sealed class StartupFlow : Component, IFrameUpdate
{
    public string nextScene = GameScenes.Menu;

    /// <summary>True once the change to the next scene was asked for.</summary>
    public bool Started { get; private set; }

    public void OnFrame()
    {
        if (Started)
        {
            return;
        }

        if (AssetManager.StartupFailure is { } failure)
        {
            Started = true;
            Engine.Logging.Log.Error("The game cannot start: " + failure);
            World.Quit();
            return;
        }

        if (!AssetManager.AssetsReady)
        {
            return;
        }

        Started = true;
        GameScenes.GoTo(World, nextScene);
    }
}
