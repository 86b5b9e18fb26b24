using Engine.Core;
using Engine.Scenes;
using Pellam.Desktop.Demo;
using Tallowick;

namespace Pellam.Desktop;

/// <summary>
/// Registers the scenes and returns the one to start with; the same setup serves the window and headless
/// runs. <c>backend</c> is the game's service, <c>pendingBackend</c> one still starting; with neither the
/// game plays offline.
/// </summary>
public static class GameSetup
{
    public static string Configure(GameWorld world, bool development = false, Uri? backend = null, Task<Uri?>? pendingBackend = null)
    {
        // Neither runs the game offline: nothing is sent anywhere.
        Tallowick.Backend.BackendManager.ServiceAddress = backend;
        Tallowick.Backend.BackendManager.PendingServiceAddress = pendingBackend;
        GameServices.Development = development;
        Tallowick.MyLog.DevelopmentRun = development;
        TallowickStartup.Run(world, GameAssetTypes.Create());
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        GameScenes.Register(world);
        return GameScenes.Startup;
    }

    /// <summary>Hands the game to the built-in player: it plays from the menu on, across scene changes.</summary>
    public static AutoplayDriver StartAutoplay(GameWorld world)
    {
        var driver = new SceneObject("Autoplay").AddComponent<AutoplayDriver>();
        world.Scenes.KeepAcrossLoads(driver.SceneObject);
        return driver;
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
        report.BestRun = director.BestRun;
        if (director.map is { } map)
        {
            // In the map's order, so reports of different runs read alike.
            var zones = new List<string>();
            for (var i = 0; i < map.mapZones.Length; i++)
            {
                if (map.ZonesPlayed.Contains(map.mapZones[i].name) && !zones.Contains(map.mapZones[i].name))
                {
                    zones.Add(map.mapZones[i].name);
                }
            }

            report.ZonesReached = zones;
        }
    }
}
