using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Assets;
using Tallowick.Audio;
using Tallowick.Context;
using Tallowick.Control.UserInput;
using Tallowick.Entities;
using Tallowick.Events;
using Tallowick.Scoring;

/// <summary>
/// The whole game in one scene: services, the camera over the winter map, the hero with the thrower and
/// the aim preview, the full-screen throw area under the interface, and the wiring between them.
/// One definition serves the window, headless runs, the tests and the benchmarks.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const string GroundLayerName = "Ground";
    public const int GroundLayer = 9;
    public const float CameraSize = GameMap.CameraSize;
    public static readonly Vector2 ThrowPointOffset = new(0.45f, 1.55f);

    /// <summary>Metres above the top of the view that a throw may rise before the boundary stops it.</summary>
    public const float BoundaryHeadroom = 12f;

    /// <summary>Frames per second the game asks the window for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Metres per second of a full-length drag; parts may override it.</summary>
    public const float ThrowSpeed = 13f;

    /// <summary>The game's sounds, made once per process.</summary>
    public static GameSounds Sounds => sounds ??= GameSounds.Create();

    private static GameSounds? sounds;

    public static void Register(GameWorld world) => world.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var world = scene.World;
        GameScreens.Translate = static key => Tallowick.Localization.Localization.Get(key, key);
        var physics = PhysicsWorld2D.Of(world);
        physics.Layers.SetName(GameTemplates.GiftLayer, GameTemplates.GiftLayerName);
        physics.Layers.SetName(GroundLayer, GroundLayerName);
        var giftLayers = LayerMask.FromLayer(GameTemplates.GiftLayer);
        physics.Layers.SetCollision(GameTemplates.GiftLayer, GameTemplates.GiftLayer, false);

        var controller = Find<GameController>("Game Controller");
        var coins = Key.GetKey("(Score) Coins") as Score;

        var services = scene.CreateObject("Services");
        services.AddComponent<ApplicationManager>().targetFrameRate = TargetFrameRate;
        services.AddComponent<Dispatcher>();
        services.AddComponent<AssetManager>();
        services.AddComponent<AudioManager>();

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector2(0, 5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Palette.SkyBottom;
        cameraObject.AddComponent<CameraRigDirector>();
        SceneryArt.BuildSky(cameraObject, CameraSize);
        CameraController.BuildMask(cameraObject, CameraSize);
        var cameraController = cameraObject.AddComponent<CameraController>();

        // Walls along the screen's sides keep gifts in the view (high above it is open); they follow each framing.
        var boundaryObject = scene.CreateObject("Boundary");
        boundaryObject.AddComponent<EdgeCollider2D>();
        var boundary = boundaryObject.AddComponent<Boundary>();
        boundary.screenOffsets = new Vector4(0f, BoundaryHeadroom, 0f, 0f);
        cameraObject.GetComponent<CameraRigDirector>()!.onFramed.AddListener(boundary.UpdatePoints);

        var mapObject = scene.CreateObject("Map");
        var map = mapObject.AddComponent<MapGenerator>();
        if (controller is not null)
        {
            map.isBestLevel = controller.IsBest;
        }

        if (controller is not null)
        {
            GameMap.OnBasketZoneEntered = _ => controller.score.AddPoints(1);
        }

        GameMap.Apply(map, giftLayers, controller is null ? null : controller.KillGift);
        var groundLayers = LayerMask.Everything;
        GameTemplates.Attach(controller!, Sounds, groundLayers);

        var player = BuildPlayer(scene, controller);
        var screens = GameScreensBuilder.Build(scene);

        // Achievements: their popup and queue, the level flow's progress feeds, and the list screen.
        GameAchievements.Build(scene, controller, coins, screens);

        BuildThrowArea(scene, Find<GlobalEvent>("(Game) Hide UI"));

        var director = scene.CreateObject("Director").AddComponent<GameDirector>();
        director.controller = controller;
        director.map = map;
        director.player = player;
        director.screens = screens;
        director.coins = coins;
        director.sounds = Sounds;
        director.startEvent = Find<GlobalEvent>("(Game) Start");
        director.retryEvent = Find<GlobalEvent>("(Game) Retry Level");
        director.nextLevelEvent = Find<GlobalEvent>("(Game) Next Level");
        director.failEvent = Find<GlobalEvent>("(Game) Fail");
        director.winEvent = Find<GlobalEvent>("(Game) Win");
        director.tutorialEvent = Find<GlobalEvent>("(Game) Show Tutorial");
        director.hideInterfaceEvent = Find<GlobalEvent>("(Game) Hide UI");
        director.throwEvent = Find<GlobalEvent>("(Game) Throw");
        director.confetti = BuildConfetti(scene);
        director.cameraController = cameraController;

        BuildCustomisation(scene, screens, player, coins);

        // The first real level shows a one-time hint when a run ends there.
        if (map.mapZones.Length > 0 && map.mapZones[0].map.Length > 0)
        {
            var firstPart = map.mapZones[0].map[0];
            var miss = firstPart.SceneObject.AddComponent<MissTutorial>();
            miss.mapPart = firstPart;
            miss.failListener.eventKey = director.failEvent;
            miss.onShow.AddListener(screens.ShowMiss);
        }
    }

    private static PlayerController BuildPlayer(Scene scene, GameController? controller)
    {
        var playerObject = new SceneObject("Player") { Tag = PlayerController.PlayerTag };
        var visual = new SceneObject(PlayerAnimations.VisualName);
        ArtShapes.Attach(playerObject, visual);
        var vehicle = new SceneObject("Vehicle");
        vehicle.Transform.LocalPosition = new Vector2(0.1f, 0.32f);
        ArtShapes.Attach(visual, vehicle);
        var hero = new SceneObject("Hero");
        hero.Transform.LocalPosition = new Vector2(-0.15f, 0.45f);
        hero.Transform.LocalScale = new Vector2(0.9f, 0.9f);
        HeroArt.Build(hero);
        ArtShapes.Attach(visual, hero);
        var animal = new SceneObject("Animal");
        animal.Transform.LocalPosition = new Vector2(2.0f, 0.38f);
        animal.Transform.LocalScale = new Vector2(0.9f, 0.9f);
        ArtShapes.Attach(visual, animal);
        var throwPoint = new SceneObject("Throw Point");
        throwPoint.Transform.LocalPosition = ThrowPointOffset;
        ArtShapes.Attach(playerObject, throwPoint);

        var aim = new SceneObject("Aim");
        var line = aim.AddComponent<LineRenderer>();
        line.DotsOnly = true;
        line.StartWidth = 0.22f;
        line.EndWidth = 0.08f;
        line.Gradient = new Gradient(Color.White, Color.White.WithAlpha(0.2f));
        line.SortingOrder = 90;
        var display = aim.AddComponent<ThrowInputDisplay>();
        ArtShapes.Attach(playerObject, aim);

        var input = new VirtualUserInput { Name = "Throw Input" };
        var animator = playerObject.AddComponent<Animator>();
        animator.Controller = PlayerAnimations.Hero;
        var thrower = playerObject.AddComponent<GiftThrower>();
        thrower.inputObject = input;
        thrower.throwPoint = throwPoint.Transform;
        thrower.throwSpeed = ThrowSpeed;
        thrower.throwEvent = Find<GlobalEvent>("(Game) Throw");
        display.inputObject = input;
        display.thrower = thrower;
        display.throwPoint = throwPoint.Transform;
        display.lineRenderer = line;

        var controllerComponent = playerObject.AddComponent<PlayerController>();
        controllerComponent.vehicleContainer = vehicle.Transform;
        controllerComponent.animalContainer = animal.Transform;
        controllerComponent.sleighContext = Find<ContextManager>("(Context) Vehicle");
        controllerComponent.animalContext = Find<ContextManager>("(Context) Animal");
        controllerComponent.giftType = Key.GetKey("(Kind) Gift") as Entity;
        controllerComponent.vehicleType = Key.GetKey("(Kind) Vehicle") as Entity;
        controllerComponent.animalType = Key.GetKey("(Kind) Animal") as Entity;
        controllerComponent.animator = animator;
        controllerComponent.thrower = thrower;
        controllerComponent.throwDisplay = display;
        playerObject.AddComponent<KeyboardThrow>();
        scene.Add(playerObject);
        return controllerComponent;
    }

    /// <summary>
    /// The customisation screen behind the start screen's "Customise": a new choice or a bought gift
    /// rebuilds the hero and the thrower's gifts at once; "Back" returns to the start screen.
    /// </summary>
    private static void BuildCustomisation(Scene scene, GameScreens screens, PlayerController player, Score? coins)
    {
        var shop = CustomizationScreenBuilder.Build(
            scene,
            coins,
            new CustomizationScreenBuilder.Section("STR_VEHICLES", player.vehicleType, player.sleighContext),
            new CustomizationScreenBuilder.Section("STR_ANIMALS", player.animalType, player.animalContext),
            // Every unlocked gift is thrown, so gifts are bought here but not chosen.
            new CustomizationScreenBuilder.Section("STR_GIFTS", player.giftType, null));
        screens.onCustomise.AddListener(() =>
        {
            screens.startPanel?.Hide();
            shop.Open();
        });
        shop.onClosed.AddListener(screens.ShowStart);
        shop.onSelectionChanged.AddListener(player.UpdatePlayer);
        shop.onPurchased.AddListener(_ => player.UpdatePlayer());
    }

    /// <summary>A burst of coloured paper for a scored basket.</summary>
    private static Engine.Rendering.Particles.ParticleSystem BuildConfetti(Scene scene)
    {
        var confettiObject = scene.CreateObject("Confetti");
        var confetti = confettiObject.AddComponent<Engine.Rendering.Particles.ParticleSystem>();
        confetti.Looping = false;
        confetti.PlayOnEnable = false;
        confetti.EmissionRate = 0f;
        confetti.SimulationSpace = Engine.Rendering.Particles.ParticleSimulationSpace.World;
        confetti.StartLifetime = new Engine.Rendering.Particles.MinMaxFloat(0.8f, 1.4f);
        confetti.StartSpeed = new Engine.Rendering.Particles.MinMaxFloat(3f, 7f);
        confetti.StartSize = new Engine.Rendering.Particles.MinMaxFloat(0.08f, 0.18f);
        confetti.StartColor = new Engine.Rendering.Particles.MinMaxColor(Palette.Coat, Palette.Gold);
        confetti.AngularVelocity = new Engine.Rendering.Particles.MinMaxFloat(-360f, 360f);
        confetti.ConeAngle = 50f;
        confetti.GravityModifier = 0.6f;
        confetti.Sprite = Sprite.Square;
        confetti.SortingOrder = 95;
        confetti.MaxParticles = 200;
        confetti.Play();
        return confetti;
    }

    /// <summary>A transparent full-screen area under every other interface that turns drags into throws.</summary>
    private static void BuildThrowArea(Scene scene, GlobalEvent? hideInterface)
    {
        var root = new SceneObject("Throw Area");
        root.AddComponent<Canvas>().SortOrder = 0;
        var area = UiBuild.Fill(root, "Drag Area");
        var image = area.AddComponent<UiImage>();
        image.Color = Color.Clear;
        var throwInput = area.AddComponent<ThrowInput>();
        throwInput.hideUIEvent = hideInterface;
        scene.Add(root);
    }

    private static T? Find<T>(string name) where T : class
    {
        var all = AssetManager.LoadAll<T>();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is DataAsset asset && asset.Name == name || all[i] is Key key && key.AssetName == name)
            {
                return all[i];
            }
        }

        Engine.Logging.Log.Error($"The game's content has no {typeof(T).Name} named '{name}'.");
        return null;
    }
}
