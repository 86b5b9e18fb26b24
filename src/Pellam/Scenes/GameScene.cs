using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.Scenes;
using Tallowick;
using Tallowick.Events;
using Tallowick.Notifications;
using Tallowick.Scenes;
using Tallowick.Scoring;

/// <summary>
/// The game: the shared world, the run's interface, the full-screen throw area under it, and the director
/// that plays level after level until a miss. "Menu" on the end-of-run screen goes back through the scene controls.
/// </summary>
public static class GameScene
{
    public const string Name = GameScenes.Game;

    /// <summary>Levels a run must pass before the rate request may appear at its end.</summary>
    public const int RateLevelNeeded = 10;

    public static void Build(Scene scene)
    {
        var controller = GameContent.Find<GameController>(GameAssetNames.CONTROLLER);
        var coins = GameContent.Find<Score>(GameAssetNames.COINS);
        GameScenes.BeginMainScene(scene, Name);

        var stage = GameStage.Build(scene, controller);
        var streak = GameContent.Find<ComboScoring>(GameAssetNames.SWISH_STREAK);
        var screens = GameScreensBuilder.Build(scene, coins, streak);
        GameAchievements.Connect(controller);
        BuildThrowArea(scene, GameContent.Find<GlobalEvent>(GameAssetNames.HIDE_UI_EVENT));

        var director = scene.CreateObject("Director").AddComponent<GameDirector>();
        director.controller = controller;
        director.map = stage.Map;
        director.player = stage.Player;
        director.screens = screens;
        director.coins = coins;
        director.sounds = GameScenes.Sounds;
        director.startEvent = GameContent.Find<GlobalEvent>(GameAssetNames.START_EVENT);
        director.retryEvent = GameContent.Find<GlobalEvent>(GameAssetNames.RETRY_LEVEL_EVENT);
        director.nextLevelEvent = GameContent.Find<GlobalEvent>(GameAssetNames.NEXT_LEVEL_EVENT);
        director.failEvent = GameContent.Find<GlobalEvent>(GameAssetNames.FAIL_EVENT);
        director.winEvent = GameContent.Find<GlobalEvent>(GameAssetNames.WIN_EVENT);
        director.tutorialEvent = GameContent.Find<GlobalEvent>(GameAssetNames.SHOW_TUTORIAL_EVENT);
        director.hideInterfaceEvent = GameContent.Find<GlobalEvent>(GameAssetNames.HIDE_UI_EVENT);
        director.throwEvent = GameContent.Find<GlobalEvent>(GameAssetNames.THROW_EVENT);
        director.confetti = BuildConfetti(scene);
        director.cameraController = stage.Camera;
        director.dragHint = stage.DragHint;
        director.streak = streak;
        director.throwTutorial = GameHints.Throw;
        AdPlacementsBuilder.BuildRun(scene, screens, coins, director.failEvent, director.startEvent);

        // A run that reached far enough may ask, once, for a rating.
        var rate = director.SceneObject.AddComponent<RateAppCriteria>();
        rate.rateAppController = GameContent.Find<RateAppController>(GameAssetNames.RATE_APP);
        rate.levelNeeded = RateLevelNeeded;
        rate.level = controller?.level;
        director.rateCriteria = rate;

        // The first real level shows a one-time hint when a run ends there.
        var map = stage.Map;
        if (map.mapZones.Length > 0 && map.mapZones[0].map.Length > 0)
        {
            var firstPart = map.mapZones[0].map[0];
            var miss = firstPart.SceneObject.AddComponent<MissTutorial>();
            miss.mapPart = firstPart;
            miss.failListener.eventKey = director.failEvent;
            miss.tutorial = GameHints.Miss;
            miss.onShow.AddListener(screens.ShowMiss);
        }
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
}
