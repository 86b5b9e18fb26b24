using Engine.Core;
using Engine.Raylib;
using Engine.Tests.Window;
using Tallowick;

namespace Pellam.Tests.Support;

/// <summary>
/// Runs the real game in a window under the virtual screen for a number of frames, from the start-up scene
/// unless told otherwise, calling back after each frame with its number, in a data folder of its own that
/// is removed afterwards, offline unless given the game's service.
/// </summary>
public static class GameWindowRun
{
    /// <summary>Runs the game; returns a reason to skip when no display can be had, else null.</summary>
    public static string? Run(int frames, Action<GameWorld, int, string> afterFrame, Action<string> check, string firstScene = GameScenes.Startup, Uri? backend = null, Action<string>? prepare = null)
    {
        var problem = VirtualScreen.EnsureDisplay();
        if (problem is not null)
        {
            return problem;
        }

        TallowickStartup.ResetForTests();
        var folder = Directory.CreateTempSubdirectory("pellam-window-").FullName;
        try
        {
            prepare?.Invoke(folder);
            var boot = new GameBootOptions { DataPath = folder, Seed = 5, Backend = backend, FirstScene = firstScene };
            var world = new GameWorld(GameBoot.WorldOptions(boot));
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = frames }))
            {
                window.Open(world);
                GameBoot.Compose(world, boot);
                GameBoot.Start(world, boot);
                var frame = 0;
                window.FrameFinished += _ => afterFrame(world, ++frame, folder);
                window.Run(world);
            }

            check(folder);
            return null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
