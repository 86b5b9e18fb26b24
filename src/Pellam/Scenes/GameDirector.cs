using Engine.Scenes;
using Tallowick;
using Tallowick.Audio;
using Tallowick.Events;
using Tallowick.Scoring;

/// <summary>
/// The game scene's wiring: it starts a run when the scene starts, listens to the level flow's events and
/// moves the map, the player, the camera and the interface along, pays coins for passed levels and plays
/// the sounds.
/// </summary>
public sealed class GameDirector : Component, IFrameUpdate, IApplicationEvents
{
    /// <summary>Coins for every passed level.</summary>
    public const int CoinsPerLevel = 1;

    /// <summary>Extra coins for a perfect level (full level score with the swish bonus).</summary>
    public const int PerfectBonusCoins = 2;

    /// <summary>Paper pieces for a scored basket and a perfect one, and the share left of them for less motion.</summary>
    public const int CONFETTI_PIECES = 45;
    public const int PERFECT_CONFETTI_PIECES = 90;
    public const float REDUCED_CONFETTI_SHARE = 0.25f;

    public const string TutorialHintKey = "TUTORIAL_AIM";

    public GameController? controller;
    public MapGenerator? map;
    public PlayerController? player;
    public GameScreens? screens;
    public Score? coins;
    public GameSounds? sounds;
    public Engine.Rendering.Particles.ParticleSystem? confetti;
    public CameraController? cameraController;

    /// <summary>The first level's animated hint of which way to drag.</summary>
    public DragHint? dragHint;
    public GlobalEvent? startEvent;
    public GlobalEvent? retryEvent;
    public GlobalEvent? nextLevelEvent;
    public GlobalEvent? failEvent;
    public GlobalEvent? winEvent;
    public GlobalEvent? tutorialEvent;
    public GlobalEvent? hideInterfaceEvent;
    public GlobalEvent? throwEvent;
    public Tallowick.Notifications.RateAppCriteria? rateCriteria;

    /// <summary>The throw hint as a counted tutorial: shown on the first runs only; null shows it every time.</summary>
    public Tallowick.Onboarding.Tutorial? throwTutorial;

    /// <summary>Perfect levels in a row; paid into the coins when the streak ends.</summary>
    public ComboScoring? streak;

    private readonly List<EventHandlerBasic> handlers = [];
    private int bestBeforeRun;
    private bool leaving;
    private float timeScaleBeforePause = 1f;

    /// <summary>Levels passed since the program started (for reports).</summary>
    public int LevelsPassed { get; private set; }

    /// <summary>The most levels passed in one run since the program started, the run under way included (for reports).</summary>
    public int BestRun { get; private set; }

    /// <summary>True between "Play" and the end of the run.</summary>
    public bool Playing { get; private set; }

    /// <summary>The run is paused: physics and timers stand still and the pause screen is up.</summary>
    public bool Paused { get; private set; }

    protected override void OnCreate()
    {
        Listen(startEvent, _ => OnRunStarted());
        Listen(retryEvent, _ => OnRetry());
        Listen(nextLevelEvent, _ => OnNextLevel());
        Listen(failEvent, _ => OnFail());
        Listen(winEvent, _ => OnWin());
        Listen(tutorialEvent, _ => ShowTutorial());
        Listen(hideInterfaceEvent, _ => OnTouch());
        Listen(throwEvent, _ => Play(sounds?.Throw));
        if (screens is not null)
        {
            screens.onRetry.AddListener(BeginRun);
            screens.onMenu.AddListener(BackToMenu);
            if (screens.pause is { } pause)
            {
                pause.onPause.AddListener(Pause);
                pause.onResume.AddListener(Resume);
                pause.onMenu.AddListener(BackToMenu);
            }
        }

        if (map is not null && player is not null)
        {
            map.onThrowPower.AddListener(player.SetThrowPower);
            map.onThrowDisplayPositionCount.AddListener(player.SetThrowDisplayPositionCount);
        }
    }

    /// <summary>The scene opens straight into a run from the first level.</summary>
    protected override void OnStart()
    {
        map?.ClearMap();
        player?.UpdatePosition();
        UpdateCounters();
        BeginRun();
    }

    protected override void OnDestroy()
    {
        World.UI.Focus.Suspended = false;
        for (var i = 0; i < handlers.Count; i++)
        {
            handlers[i].Destroy();
        }

        handlers.Clear();
    }

    /// <summary>"Play" and "Retry": a fresh run from the first level.</summary>
    public void BeginRun()
    {
        if (controller is null)
        {
            return;
        }

        bestBeforeRun = controller.bestLevel.Value;
        ReplayHooks.RoundStartFrame = World.Time.FrameCount;
        SetPlaying(true);
        if (GameController.Current is null)
        {
            controller.StartGame();
        }
        else
        {
            controller.ResetGame();
        }
    }

    /// <summary>"Menu" on the end-of-run screen: back to the menu scene.</summary>
    public void BackToMenu()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        KeepRunProgress();
        Resume();
        SetPlaying(false);
        GameScenes.GoTo(World, GameScenes.Menu);
    }

    /// <summary>The pause key or button (Escape, Start) or the pause button on screen: the run stops where it is (a throw being aimed is called off).</summary>
    public void Pause()
    {
        if (!Playing || Paused || leaving)
        {
            return;
        }

        Paused = true;
        timeScaleBeforePause = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        if (player?.thrower is { } thrower)
        {
            if (thrower.Aiming)
            {
                thrower.RemoveGift();
            }

            thrower.Enabled = false;
        }

        UpdateKeyOwner();
        screens?.pause?.Show();
    }

    /// <summary>"Resume", or the pause key or button again: the run carries on from where it stopped.</summary>
    public void Resume()
    {
        if (!Paused)
        {
            return;
        }

        Paused = false;
        World.Time.TimeScale = timeScaleBeforePause;
        if (player?.thrower is { } thrower)
        {
            thrower.Enabled = Playing;
        }

        screens?.pause?.Hide();
        screens?.pause?.SetPausable(Playing);
        UpdateKeyOwner();
    }

    public void OnFrame()
    {
        // A screen that used the key for its own back (the pause screen's Resume, the settings' Back) has answered it.
        if (ControlMap.Pressed(World.Input, ControlAction.Pause) && !World.UI.Focus.HandledBack)
        {
            if (Paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }

        UpdateCounters();
    }

    /// <summary>Closing the window in the middle of a run keeps what the run has earned so far.</summary>
    public void OnApplicationQuit() => KeepRunProgress();

    /// <summary>A run left before it ended still counts toward the best level, and a streak under way is paid out.</summary>
    private void KeepRunProgress()
    {
        if (!Playing || controller is null)
        {
            return;
        }

        if (controller.bestLevel.Value < controller.level.Value)
        {
            controller.bestLevel.SetPoints(controller.level.Value);
        }

        streak?.EndCombo();
    }

    /// <summary>Writes the counters; the texts change only when a number did.</summary>
    public void UpdateCounters()
    {
        if (controller is null || screens is null)
        {
            return;
        }

        screens.SetCounters(controller.level.Value, controller.bestLevel.Value);
    }

    private void OnRunStarted()
    {
        streak?.Reset();
        screens?.ShowPlaying();
        map?.ClearMap();
        player?.PlayNext();
        screens?.HideMiss();
        if (controller is { IsTutorial: true })
        {
            ShowTutorial();
        }
    }

    private void OnRetry()
    {
        map?.ResetCurrentPart();
        player?.ResetPlayer();
        Play(sounds?.Miss);
    }

    private void OnNextLevel()
    {
        map?.PlayNext();
        player?.PlayNext();
    }

    private void OnWin()
    {
        LevelsPassed++;
        BestRun = Math.Max(BestRun, controller?.level.Value ?? 0);
        var perfect = controller?.IsPerfect ?? false;
        if (map?.currentPart?.Basket is { } basket)
        {
            screens?.ShowSuccess();
            if (confetti is not null)
            {
                confetti.Transform.Position = (basket.container ?? basket.Transform).Position + new System.Numerics.Vector2(0, BasketArt.Height * 0.5f);
                var pieces = perfect ? PERFECT_CONFETTI_PIECES : CONFETTI_PIECES;
                confetti.Emit(AccessibilityOptions.ReduceMotion ? (int)(pieces * REDUCED_CONFETTI_SHARE) : pieces);
            }
        }

        coins?.AddPoints(CoinsPerLevel + (perfect ? PerfectBonusCoins : 0));
        if (perfect)
        {
            streak?.IncrementCombo(1);
            streak?.AddPoints(1);
        }
        else
        {
            streak?.EndCombo();
        }

        player?.PlaySuccess();
        HideTutorial();
        Play(perfect ? sounds?.Perfect : sounds?.Score);
    }

    private void OnFail()
    {
        SetPlaying(false);
        streak?.EndCombo();
        player?.PlayFail();
        Play(sounds?.Miss);
        if (controller is not null)
        {
            var best = controller.bestLevel.Value;
            screens?.ShowFail(controller.level.Value, best, best > bestBeforeRun);
        }

        rateCriteria?.OnFailGame();
        rateCriteria?.CheckRateAppCriteria();
    }

    private void OnTouch()
    {
        if (controller is { IsTutorial: false })
        {
            HideTutorial();
        }
    }

    /// <summary>Throws are only taken during a run, whatever the input device.</summary>
    private void SetPlaying(bool playing)
    {
        Playing = playing;
        if (player?.thrower is { } thrower)
        {
            thrower.Enabled = playing && !Paused;
        }

        screens?.pause?.SetPausable(playing);
        UpdateKeyOwner();
    }

    /// <summary>
    /// While a run is played the keys are the game's (Space throws, the arrows aim, Escape pauses) and no
    /// menu button takes them; paused or at the end of a run, the screen on top does.
    /// </summary>
    private void UpdateKeyOwner() => World.UI.Focus.Suspended = Playing && !Paused && !leaving;

    private void ShowTutorial()
    {
        if (throwTutorial is null || throwTutorial.IsPlaying)
        {
            ShowHint();
            return;
        }

        // The tutorial's step shows the hint and counts it seen once it has been hidden.
        throwTutorial.sequence.Clear();
        throwTutorial.sequence.Add(new HintStep(ShowHint, () => !IsDestroyed && (screens?.hintPanel?.Shown ?? false)));
        throwTutorial.Play(false);
    }

    private void ShowHint()
    {
        screens?.ShowHint(TutorialHintKey);
        cameraController?.ShowMask(true);

        // The hint drags the way that throws into this level's basket, found by the game's own prediction.
        if (dragHint is not null && player?.thrower is not null && player.throwDisplay is { } display && map?.currentPart is { Basket: { } basket } part)
        {
            dragHint.ShowFor(display, basket, part);
        }
    }

    private void HideTutorial()
    {
        screens?.HideHint();
        cameraController?.ShowMask(false);
        dragHint?.Hide();
    }

    private void Listen(GlobalEvent? gameEvent, Action<object?> callback)
    {
        if (gameEvent is null)
        {
            return;
        }

        var handler = new EventHandlerBasic { eventKey = gameEvent };
        handler.Initialize(SceneObject, callback);
        handlers.Add(handler);
    }

    private static void Play(Engine.Audio.AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Instance?.PlayAudio(clip);
        }
    }
}
