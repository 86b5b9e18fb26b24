using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Tallowick;

namespace Pellam.Tests.Game;

/// <summary>The real game scene on the headless host, as the program runs it, on a data folder of its own.</summary>
public sealed class GameSceneWorld : IDisposable
{
    private readonly bool ownsFolder;

    public GameSceneWorld(string? dataPath = null, int seed = 1)
    {
        TallowickStartup.ResetForTests();
        Log.WriteToConsole = false;
        ownsFolder = dataPath is null;
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("pellam-game-").FullName;
        Host = new HeadlessHost(new WorldOptions { DataPath = DataPath, ContentPath = Path.Combine(AppContext.BaseDirectory, "content"), Seed = seed });
        TallowickStartup.Run(World, GameAssetTypes.Create());
        GameScene.Register(World);
        World.Scenes.LoadScene(GameScene.Name);
        Host.Step();
        Director = World.FindObjectOfType<GameDirector>() ?? throw new InvalidOperationException("The game scene has no director.");
    }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public GameDirector Director { get; }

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
