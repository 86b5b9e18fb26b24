using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Tallowick;

namespace Pellam.Tests.Game;

/// <summary>One of the real scenes (the game unless told otherwise) on the headless host, as the program runs it, on a data folder of its own.</summary>
public sealed class GameSceneWorld : IDisposable
{
    private readonly bool ownsFolder;
    private readonly GameDirector? director;

    /// <param name="backend">The game's service to talk to; null (the default) plays offline.</param>
    public GameSceneWorld(string? dataPath = null, int seed = 1, string scene = GameScenes.Game, Uri? backend = null)
    {
        TallowickStartup.ResetForTests();
        Log.WriteToConsole = false;
        ownsFolder = dataPath is null;
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("pellam-game-").FullName;
        Host = GameBoot.Headless(new GameBootOptions { DataPath = DataPath, Seed = seed, Backend = backend, FirstScene = scene });
        Host.Step();

        // The main scenes bring their companion overlay in over the next few frames.
        if (scene != GameScenes.Startup && scene != GameScenes.Overlay)
        {
            Host.RunUntil(() => World.Scenes.GetSceneByName(GameScenes.Overlay) is not null, 120);
        }

        director = World.FindObjectOfType<GameDirector>();
        Menu = World.FindObjectOfType<MenuDirector>();
    }

    /// <summary>The menu scene's director, when the menu was opened.</summary>
    public MenuDirector? Menu { get; }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public GameDirector Director => director ?? throw new InvalidOperationException("The scene opened has no game director.");

    public GameController Controller => Director.controller!;

    public string DataPath { get; }

    public AutoPlayer StartAutoplay()
    {
        var player = Director.SceneObject.AddComponent<AutoPlayer>();
        player.director = Director;
        return player;
    }

    public void Dispose()
    {
        World.Quit();
        if (ownsFolder)
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }
}
