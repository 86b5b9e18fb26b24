/*
 * Lets the autoplayer play in a given language and landscape orientation and saves screenshots at
 * intervals, then one of the pause screen. It makes no assertions; the pictures are its result.
 */
using Pellam.Tests.Support;

namespace Pellam.Tests.Game;

public sealed class ScratchShots
{
    [Theory]
    [InlineData("German", 1400)]
    public void Shots(string language, int frames)
    {
        GameWindowRun.Run(frames + 40, (world, frame, folder) =>
        {
            var director = world.FindObjectOfType<GameDirector>();
            // Frames pass before the scene has its director, and nothing below can work without
            // one.
            if (director is null) return;
            if (frame == 20)
            {
                Tallowick.Localization.Localization.SetLanguage(language);
                GameContent.Find<Tallowick.ApplicationUtilities>(GameScenes.UtilitiesAssetName)!.SetOrientationSetting("Landscape");
                var auto = director.SceneObject.AddComponent<AutoPlayer>();
                auto.director = director;
            }

            // With 1400 frames this shoots at 200, 400 and so on up to 1400.
            if (frame > 20 && frame % 200 == 0)
            {
                world.Rendering.RequestScreenshot(Path.Combine("/tmp/i21/shots", "auto" + frame + ".png"));
            }

            if (frame == frames)
            {
                director.Pause();
            }

            // Thirty frames after the pause, so at 1430 of 1440, which leaves ten frames after the
            // request.
            if (frame == frames + 30)
            {
                world.Rendering.RequestScreenshot(Path.Combine("/tmp/i21/shots", "autopause.png"));
            }
        }, _ => { }, GameScenes.Game);
    }
}
