using Engine.Core;
using Engine.Scenes;
using Tallowick;
using Tallowick.Assets;
using Tallowick.Audio;

/// <summary>
/// The services every scene relies on, made once and kept across scene changes: the application manager,
/// the main-thread dispatcher, the asset pools, the backend's start-up (connection and sign-in), the audio manager with the music, the loading screen and,
/// when asked for, the development tools.
/// The start-up scene makes them first; a scene opened directly (a test, a development run) makes them itself.
/// </summary>
public static class GameServices
{
    public const string ObjectName = "Services";

    /// <summary>Frames per second the game asks the window for.</summary>
    public const int TargetFrameRate = 60;

    public const float MusicVolume = 0.35f;

    /// <summary>The folder under the pictures folder's "Captures" that the capture tool writes to.</summary>
    public const string CaptureFolder = "Pellam";

    /// <summary>Adds the development tools (capture keys, number keys that open scenes, the log console) to the services.</summary>
    public static bool Development { get; set; }

    public static void Ensure(GameWorld world)
    {
        if (world.FindByName(ObjectName) is { } existing && world.Scenes.IsKeptAcrossLoads(existing))
        {
            return;
        }

        var services = new SceneObject(ObjectName);
        var application = services.AddComponent<ApplicationManager>();
        application.targetFrameRate = TargetFrameRate;

        // The frame-rate setting below applies the player's choice.
        application.applyTargetFramerate = false;
        services.AddComponent<Dispatcher>();
        services.AddComponent<AssetManager>().useAssetBundles = true;
        var audio = services.AddComponent<AudioManager>();
        GameMixer.Attach(services, audio);

        // The player's frame rate and quality, restored before the first frame.
        services.AddComponent<Tallowick.UI.FPSControl>().defaultFPS = TargetFrameRate;
        services.AddComponent<Tallowick.UI.QualityControl>().desiredValue = Tallowick.UI.QualityLevels.Highest;
        services.AddComponent<FullScreenControl>();

        // One popup queue for the whole run: an achievement completed while the content loads has already
        // made it on demand; a second one would be refused.
        if (Tallowick.UI.SequenceManager.RegisteredInstance is null)
        {
            services.AddComponent<Tallowick.UI.SequenceManager>();
        }

        services.AddComponent<GameMusic>().clip = GameScenes.Sounds.Music;
        services.AddComponent<SceneChangeProgress>().controls = GameScenes.Controls;
        services.AddComponent<Tallowick.Backend.BackendStartup>();
        services.AddComponent<Tallowick.Notifications.MessageEventHandler>();
        if (Development)
        {
            // The capture tool drives the time scale while it is active, so it is only there when asked for.
            services.AddComponent<Tallowick.Notifications.Screenshot>().folder = CaptureFolder;
            services.AddComponent<Tallowick.Scenes.SceneQuickload>();
        }

        if (MyLog.IsAvailable())
        {
            services.AddComponent<MyLog>();
        }
        if (GameContent.Find<GameController>(GameAssetNames.CONTROLLER) is { } controller)
        {
            controller.Account = BackendAccountStatus.Instance;
            controller.Leaderboard = BackendLeaderboard.Instance;
            controller.CloudSave = BackendCloudSave.Instance;
        }

        world.Scenes.KeepAcrossLoads(services);
        world.Scenes.KeepAcrossLoads(LoadingScreenBuilder.Build());
        AdSurfaceBuilder.Build(world);
    }
}
