using System.Numerics;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick;
using Tallowick.Context;
using Tallowick.Control.UserInput;
using Tallowick.Entities;
using Tallowick.Audio;
using Tallowick.Events;

/// <summary>
/// The world the menu and the game share: the camera over the winter sky, the walls that keep gifts in view,
/// the endless map and the hero with the thrower and the aim preview.
/// </summary>
public static class GameStage
{
    public const string GROUND_LAYER_NAME = "Ground";
    public const int GROUND_LAYER = 9;
    /// <summary>Half the height the main camera frames before the first part's rig takes over; the shipped map's parts frame the same.</summary>
    public const float CAMERA_SIZE = 7.2f;
    public static readonly Vector2 THROW_POINT_OFFSET = new(0.45f, 1.55f);

    /// <summary>Metres above the top of the view that a throw may rise before the boundary stops it.</summary>
    public const float BOUNDARY_HEADROOM = 12f;

    /// <summary>Metres per second of a full-length drag; parts may override it.</summary>
    public const float THROW_SPEED = 13f;

    /// <summary>Metres across the aim line's dots near the thrower and at the path's end, and the dark ring around them.</summary>
    public const float AIM_DOT_START_WIDTH = 0.24f;
    public const float AIM_DOT_END_WIDTH = 0.16f;
    public const float AIM_OUTLINE_WIDTH = 0.12f;

    /// <summary>Widths per height the snow covers: the widest window shape the game is played in.</summary>
    public const float SNOWFALL_ASPECT = 1.8f;

    public static StageParts Build(Scene scene, GameController? controller)
    {
        var giftLayers = LayerMask.FromLayer(GameTemplates.GiftLayer);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector2(0, 5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_SIZE;
        camera.BackgroundColor = Palette.SkyBottom;
        var rig = cameraObject.AddComponent<CameraRigDirector>();
        SceneryArt.BuildSky(cameraObject, CAMERA_SIZE);
        CameraController.BuildMask(cameraObject, CAMERA_SIZE);
        var cameraController = cameraObject.AddComponent<CameraController>();
        Snowfall.Build(scene, cameraObject, CAMERA_SIZE, CAMERA_SIZE * SNOWFALL_ASPECT);
        SnowField.Build(scene, camera);

        // Walls along the screen's sides keep gifts in the view (high above it is open); they follow each framing.
        var boundaryObject = scene.CreateObject("Boundary");
        boundaryObject.AddComponent<EdgeCollider2D>();
        var boundary = boundaryObject.AddComponent<Boundary>();
        boundary.screenOffsets = new Vector4(0f, BOUNDARY_HEADROOM, 0f, 0f);
        rig.onFramed.AddListener(boundary.UpdatePoints);
        rig.onMoved.AddListener(boundary.Follow);

        var mapObject = scene.CreateObject("Map");
        var map = mapObject.AddComponent<MapGenerator>();
        if (controller is not null)
        {
            map.isBestLevel = controller.IsBest;
        }

        // Without a map in the content the generator is refused at its checks, and says why.
        if (GameContent.Find<GameMap>(GameAssetNames.MAP) is { } content)
        {
            var coins = controller is null ? null : content.gemScore;
            var gemCoins = content.gemCoins;
            content.Apply(
                map,
                giftLayers,
                controller is null ? null : controller.KillGift,
                controller is null ? null : _ => controller.score.AddPoints(1),
                coins is null ? null : () => coins.AddPoints(gemCoins));
        }

        var player = BuildPlayer(scene);
        var hint = DragHint.Build(scene, player.thrower!);
        return new StageParts(cameraController, map, player, hint);
    }

    private static PlayerController BuildPlayer(Scene scene)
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
        throwPoint.Transform.LocalPosition = THROW_POINT_OFFSET;
        ArtShapes.Attach(playerObject, throwPoint);

        var aim = new SceneObject("Aim");
        var line = aim.AddComponent<LineRenderer>();
        line.DotsOnly = true;
        line.StartWidth = AIM_DOT_START_WIDTH;
        line.EndWidth = AIM_DOT_END_WIDTH;
        line.SortingOrder = 91;
        var outlineObject = new SceneObject("Aim Outline");
        var outline = outlineObject.AddComponent<LineRenderer>();
        outline.DotsOnly = true;
        outline.StartWidth = AIM_DOT_START_WIDTH + AIM_OUTLINE_WIDTH;
        outline.EndWidth = AIM_DOT_END_WIDTH + AIM_OUTLINE_WIDTH;
        outline.SortingOrder = 90;
        outline.Enabled = false;
        outlineObject.Transform.SetParent(aim.Transform, keepWorld: false);
        var display = aim.AddComponent<ThrowInputDisplay>();
        display.outlineRenderer = outline;
        display.contactMask = ~LayerMask.FromLayer(GameTemplates.GiftLayer).Value;
        aim.AddComponent<ThrowDisplayAnimation>().line = line;
        ArtShapes.Attach(playerObject, aim);

        var input = new VirtualUserInput { Name = "Throw Input" };
        // The hero's own events: the victory hop's touch-downs thump.
        var landed = new EventHandlerAdvanced { eventKey = GameContent.Find<GlobalEvent>(PlayerAnimations.LANDED_EVENT_NAME) };
        landed.AddListener(() => AudioManager.Instance?.PlayAudio(GameScenes.Sounds.Land));
        playerObject.AddComponent<EventAgent>().handlers = [landed];
        var animator = playerObject.AddComponent<Animator>();
        animator.Controller = PlayerAnimations.Hero;
        var thrower = playerObject.AddComponent<GiftThrower>();
        thrower.inputObject = input;
        thrower.throwPoint = throwPoint.Transform;
        thrower.throwSpeed = THROW_SPEED;
        thrower.throwEvent = GameContent.Find<GlobalEvent>(GameAssetNames.THROW_EVENT);
        display.inputObject = input;
        display.thrower = thrower;
        display.throwPoint = throwPoint.Transform;
        display.lineRenderer = line;

        var controllerComponent = playerObject.AddComponent<PlayerController>();
        controllerComponent.vehicleContainer = vehicle.Transform;
        controllerComponent.animalContainer = animal.Transform;
        controllerComponent.sleighContext = GameContent.Find<ContextManager>(GameAssetNames.VEHICLE_CONTEXT);
        controllerComponent.animalContext = GameContent.Find<ContextManager>(GameAssetNames.ANIMAL_CONTEXT);
        controllerComponent.giftType = GameContent.Find<Entity>(GameAssetNames.GIFT_KIND);
        controllerComponent.vehicleType = GameContent.Find<Entity>(GameAssetNames.VEHICLE_KIND);
        controllerComponent.animalType = GameContent.Find<Entity>(GameAssetNames.ANIMAL_KIND);
        controllerComponent.animator = animator;
        controllerComponent.thrower = thrower;
        controllerComponent.throwDisplay = display;
        playerObject.AddComponent<KeyboardThrow>();
        playerObject.AddComponent<GamepadThrow>();
        playerObject.AddComponent<HeldGiftPreview>().thrower = thrower;
        scene.Add(playerObject);
        return controllerComponent;
    }
}
