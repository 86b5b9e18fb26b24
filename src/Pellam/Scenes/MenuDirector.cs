using System.Collections;
using Engine.Routines;
using Engine.Scenes;
using Tallowick;
using Tallowick.Scoring;

/// <summary>
/// The menu scene's wiring: the hero waits on the first part, the rank card fills up from the best level it
/// showed last time, a new rank is announced once, and "Play" leaves for the game.
/// </summary>
public sealed class MenuDirector : Component
{
    /// <summary>The stored-settings entry with the best level the rank card showed last.</summary>
    public const string RankShownKey = "RankShownLevel";

    /// <summary>Real seconds after the menu opens before the card fills and a new rank is announced, so the loading screen is gone.</summary>
    public const float RankDelay = 0.9f;

    public RankDisplay? rankDisplay;
    public RankUpDisplay? rankUp;
    public GameController? controller;
    public MapGenerator? map;
    public PlayerController? player;
    public MenuScreens? screens;
    public Score? coins;
    public GameSounds? sounds;

    /// <summary>True once "Play" was pressed and the game is on its way.</summary>
    public bool Leaving { get; private set; }

    protected override void OnCreate()
    {
        screens?.onPlay.AddListener(Play);
    }

    protected override void OnStart()
    {
        if (player?.thrower is { } thrower)
        {
            thrower.Enabled = false;
        }

        map?.ClearMap();
        player?.UpdatePosition();
        screens?.ShowStart();
        if (rankDisplay?.ranking?.score is { } best)
        {
            StartRoutine(ShowRankProgress(rankDisplay, best));
        }
    }

    /// <summary>The card starts from what it showed last and fills to the best level once the loading screen is gone.</summary>
    private IEnumerator ShowRankProgress(RankDisplay display, Score best)
    {
        // One frame, so the card has started and read the score itself first.
        yield return null;
        display.ourScoreValue = Math.Clamp(PersistentData.GetInt(RankShownKey, best.Value), 0, best.Value);
        display.UpdateDisplay();
        yield return new WaitForRealSeconds(RankDelay);
        display.OnRankUpdate();
        PersistentData.SetInt(RankShownKey, best.Value);
        if (rankUp is not null)
        {
            rankUp.Check();
            if (rankUp.IsShowing && sounds is not null)
            {
                Tallowick.Audio.AudioManager.Instance?.PlayAudio(sounds.Perfect);
            }
        }
    }

    /// <summary>"Play": a fresh run in the game scene; pressing again while leaving does nothing.</summary>
    public void Play()
    {
        if (Leaving)
        {
            return;
        }

        Leaving = true;
        screens?.HideStart();
        GameScenes.GoTo(World, GameScenes.Game);
    }
}
