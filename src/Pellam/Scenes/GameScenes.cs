using Engine.Core;
using Engine.Physics2D;
using Engine.Scenes;
using Tallowick;
using Tallowick.Scenes;
using Tallowick.Scoring;

/// <summary>
/// The game's scenes in build order: start-up (services and the loading screen), the menu, the game, and
/// the overlay the menu and the game load beside them. Every change between them goes through the scene
/// controls, so the loading screen covers it.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";
    public const string Menu = "Menu";
    public const string Game = "Game";
    public const string Overlay = "Overlay";

    /// <summary>The game's sounds, made once per process.</summary>
    public static GameSounds Sounds => sounds ??= GameSounds.Create();

    private static GameSounds? sounds;

    /// <summary>The scene controls of the content; buttons call its operations.</summary>
    public static SceneControls? Controls => GameContent.Find<SceneControls>(GameAssetNames.CONTROLS);

    /// <summary>
    /// Prepares what every scene shares (physics layers, entity templates) and registers the scenes in build
    /// order; the builds hand <paramref name="translator"/> to what shows composed texts.
    /// </summary>
    public static void Register(GameWorld world, Translator translator)
    {
        world.UI.Focus.RingColor = Palette.UiFocus;
        world.UI.Focus.EdgeColor = Palette.UiFocusEdge;

        // A rebinding waits for any key, arrows and Escape included: the menus leave them to it.
        world.UI.Focus.Held = static () => ControlMap.Listening;
        var physics = PhysicsWorld2D.Of(world);
        physics.Layers.SetName(GameTemplates.GiftLayer, GameTemplates.GiftLayerName);
        physics.Layers.SetName(GameStage.GROUND_LAYER, GameStage.GROUND_LAYER_NAME);
        physics.Layers.SetCollision(GameTemplates.GiftLayer, GameTemplates.GiftLayer, false);
        if (GameContent.Find<GameController>(GameAssetNames.CONTROLLER) is { } controller)
        {
            GameTemplates.Attach(controller, Sounds, LayerMask.FromLayer(GameStage.GROUND_LAYER));
        }

        if (GameContent.Find<Ranking>(GameAssetNames.RANKING) is { } ranking)
        {
            RankArt.Attach(ranking);
        }

        AchievementArt.Attach(world.MainThread);

        world.Scenes.Register(Startup, StartupScene.Build);
        world.Scenes.Register(Menu, scene => MenuScene.Build(scene, translator));
        world.Scenes.Register(Game, scene => GameScene.Build(scene, translator));
        world.Scenes.Register(Overlay, scene => OverlayScene.Build(scene, translator));
    }

    /// <summary>Starts a main scene's build: the shared services, and its builder with the overlay beside it.</summary>
    public static void BeginMainScene(Scene scene, string name)
    {
        GameServices.Ensure(scene.World);
        var builder = scene.CreateObject("Scene Builder").AddComponent<SceneBuilder>();
        builder.sceneName = name;
        builder.additiveScenes.Add(new SceneField(Overlay));
        FreeGiftReminder.Build(scene);
    }

    /// <summary>Changes to a main scene behind the loading screen; without scene controls in the content, at once.</summary>
    public static void GoTo(GameWorld world, string scene)
    {
        if (Controls is { } controls)
        {
            controls.LoadScene(scene);
        }
        else
        {
            world.Scenes.LoadScene(scene);
        }
    }
}
