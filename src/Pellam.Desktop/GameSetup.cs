using Engine.Core;
using Pellam.Desktop.Demo;
using Tallowick;

namespace Pellam.Desktop;

/// <summary>Registers the scenes and returns the one to start with; the same setup serves the window and headless runs.</summary>
public static class GameSetup
{
    public static string Configure(GameWorld world)
    {
        TallowickStartup.Run(world, GameAssetTypes.Create());
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        GameScene.Register(world);
        return GameScene.Name;
    }

    /// <summary>Hands the running game to the built-in player.</summary>
    public static AutoPlayer? StartAutoplay(GameWorld world)
    {
        var director = world.FindObjectOfType<GameDirector>();
        if (director is null)
        {
            return null;
        }

        var player = director.SceneObject.AddComponent<AutoPlayer>();
        player.director = director;
        return player;
    }

    /// <summary>Adds what the game knows to a run's report.</summary>
    public static void Describe(GameWorld world, RunReport report)
    {
        var director = world.FindObjectOfType<GameDirector>(includeInactive: true);
        if (director?.controller is not { } controller)
        {
            return;
        }

        report.LevelsPassed = director.LevelsPassed;
        report.BestLevel = controller.bestLevel.Value;
        report.Score = controller.level.Value;
        report.Coins = director.coins?.Value;
    }
}
