using Engine.Core;
using Engine.Scenes;
using Tallowick;
using Tallowick.Assets;
using Tallowick.Audio;

/// <summary>
/// The services every scene relies on, made once and kept across scene changes: the application manager,
/// the main-thread dispatcher, the asset pools, the audio manager with the music, and the loading screen.
/// The start-up scene makes them first; a scene opened directly (a test, a development run) makes them itself.
/// </summary>
public static class GameServices
{
    public const string ObjectName = "Services";

    /// <summary>Frames per second the game asks the window for.</summary>
    public const int TargetFrameRate = 60;

    public const float MusicVolume = 0.35f;

    public static void Ensure(GameWorld world)
    {
        if (world.FindByName(ObjectName) is { } existing && world.Scenes.IsKeptAcrossLoads(existing))
        {
            return;
        }

        var services = new SceneObject(ObjectName);
        services.AddComponent<ApplicationManager>().targetFrameRate = TargetFrameRate;
        services.AddComponent<Dispatcher>();
        services.AddComponent<AssetManager>();
        services.AddComponent<AudioManager>();
        services.AddComponent<GameMusic>().clip = GameScenes.Sounds.Music;
        world.Scenes.KeepAcrossLoads(services);
        world.Scenes.KeepAcrossLoads(LoadingScreenBuilder.Build());
    }
}
