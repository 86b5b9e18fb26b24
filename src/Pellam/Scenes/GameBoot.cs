using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Tallowick;
using Tallowick.Assets;

/// <summary>
/// Composes the game in a world, the one way the program, the tests and the benchmarks all start it, so none
/// of them can run a different game from the one players get. What they may differ in is a
/// <see cref="GameBootOptions"/>; a window host opens its window, then calls <see cref="Compose"/> and
/// <see cref="Start"/>, and the headless host is made by <see cref="Headless"/>.
/// </summary>
public static class GameBoot
{
    public const string PRODUCT_NAME = "Pellam";
    public const string APPLICATION_IDENTIFIER = "com.tallowick.pellam";

    /// <summary>The engine's options for a world of the game.</summary>
    public static WorldOptions WorldOptions(GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new WorldOptions
        {
            ProductName = PRODUCT_NAME,
            ApplicationIdentifier = APPLICATION_IDENTIFIER,
            DataPath = options.DataPath,
            ContentPath = options.ContentPath,
            Seed = options.Seed,
        };
    }

    /// <summary>
    /// Runs the framework's start-up in <paramref name="world"/> (content loaded: a problem fails with
    /// <see cref="Tallowick.Assets.AssetLoadException"/>) and registers the game's scenes; nothing is opened
    /// yet. May run on a worker while a window opens. Returns the translator the scenes' texts are given, for
    /// what a host draws itself.
    /// </summary>
    public static Translator Compose(GameWorld world, GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);

        // Neither address runs the game offline: nothing is sent anywhere.
        Tallowick.Backend.BackendManager.ServiceAddress = options.Backend;
        Tallowick.Backend.BackendManager.PendingServiceAddress = options.PendingBackend;
        GameServices.Development = options.Development;
        MyLog.DevelopmentRun = options.Development;
        if (options.Content is { } preload)
        {
            TallowickStartup.Run(world, preload);
        }
        else
        {
            TallowickStartup.Run(world, GameAssetTypes.Create());
        }

        ReplayHooks.RoundStartFrame = 0;
        var translator = Translator.ForLocalization();
        GameScenes.Register(world, translator);
        return translator;
    }

    /// <summary>
    /// Starts reading the game's data assets from <paramref name="contentPath"/> on a worker, for a later
    /// <see cref="Compose"/> given them in <see cref="GameBootOptions.Content"/>.
    /// </summary>
    public static ContentPreload PreloadContent(string contentPath) =>
        ContentPreload.Start(contentPath, GameAssetTypes.Create());

    /// <summary>Opens the first scene and, when asked, hands the game to the built-in player; on the loop's thread.</summary>
    public static void Start(GameWorld world, GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.Scenes.LoadScene(options.FirstScene);
        if (options.Autoplay)
        {
            StartAutoplay(world);
        }
    }

    /// <summary>The game composed and started on the headless host (manual clock, no window); no frame has run yet.</summary>
    public static HeadlessHost Headless(GameBootOptions options)
    {
        var host = new HeadlessHost(WorldOptions(options));
        Compose(host.World, options);
        Start(host.World, options);
        return host;
    }

    /// <summary>Hands the game to the built-in player: it plays from the menu on, across scene changes.</summary>
    public static AutoplayDriver StartAutoplay(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var driver = new SceneObject("Autoplay").AddComponent<AutoplayDriver>();
        world.Scenes.KeepAcrossLoads(driver.SceneObject);
        return driver;
    }
}
