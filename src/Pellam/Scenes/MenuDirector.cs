using Engine.Scenes;
using Tallowick.Scoring;

/// <summary>The menu scene's wiring: the hero waits on the first part, "Play" leaves for the game.</summary>
public sealed class MenuDirector : Component, IFrameUpdate
{
    public GameController? controller;
    public MapGenerator? map;
    public PlayerController? player;
    public MenuScreens? screens;
    public Score? coins;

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
        OnFrame();
    }

    public void OnFrame() => screens?.SetCoins(coins?.Value ?? 0);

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
