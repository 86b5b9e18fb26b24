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
        return DemoScene.Name;
    }
}
