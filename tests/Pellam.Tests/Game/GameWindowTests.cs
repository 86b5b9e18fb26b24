/*
 * Runs the game through GameWindowRun and judges what it draws by the pixels of screenshots. Each
 * test passes a callback that runs on the frames, acting on the world, requesting shots and
 * storing measurements in captured locals, and a second callback that checks the saved images
 * against those locals. A text returned by the run becomes the reason for skipping the test. The
 * frame numbers form a schedule, so moving one step means checking those after it.
 */
using System.Numerics;
using Engine.Rendering;
using Pellam.Tests.Support;

namespace Pellam.Tests.Game;

public sealed class GameWindowTests
{
    /// <summary>
    /// This frame counts from the start of the run, while the two delays below count from the frame
    /// on which the menu was first seen and LevelShotDelay from the one on which the game was.
    /// </summary>
    private const int LoadingShotFrame = 24;
    private const int StartShotDelay = 70;
    /// <summary>
    /// Must stay above StartShotDelay: with 70 and 80 the start screen is shot ten frames before
    /// Play leaves it.
    /// </summary>
    private const int PlayDelay = 80;
    private const int LevelShotDelay = 150;
    /// <summary>
    /// Must cover the whole schedule. Play at 80 and the level shot at 150 use 230 frames, which
    /// leaves under 270 for the menu to appear and for the game to open after Play.
    /// </summary>
    private const int Frames = 500;

    [Fact]
    public void The_window_goes_from_the_loading_screen_to_the_menu_then_plays_a_level_with_hero_basket_and_counter()
    {
        Vector2 hero = default, basket = default;
        // -1 stands for not seen yet. The checks for a negative value below keep the first
        // sighting, so later frames cannot move the schedule.
        int menuFrame = -1, gameFrame = -1;
        var skip = GameWindowRun.Run(
            Frames,
            (world, frame, folder) =>
            {
                if (frame == LoadingShotFrame)
                {
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "loading.png"));
                }

                if (menuFrame < 0 && world.FindObjectOfType<MenuDirector>() is not null)
                {
                    menuFrame = frame;
                }

                if (gameFrame < 0 && world.FindObjectOfType<GameDirector>() is not null)
                {
                    gameFrame = frame;
                }

                // The branches compare for an exact frame, so each step happens once and not on
                // every frame after its delay.
                if (menuFrame > 0 && frame == menuFrame + StartShotDelay)
                {
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "start.png"));
                }
                else if (menuFrame > 0 && frame == menuFrame + PlayDelay)
                {
                    world.FindObjectOfType<MenuDirector>()!.Play();
                }
                else if (gameFrame > 0 && frame == gameFrame + LevelShotDelay)
                {
                    var director = world.FindObjectOfType<GameDirector>()!;
                    var camera = world.Rendering.MainCamera!;
                    // The point lies 0.85 above the hero's origin and 0.15 to one side.
                    // Multiplying by the X scale mirrors it with the hero: a scale of 1 gives
                    // -0.15 and a scale of -1 gives 0.15. It is projected on the frame that
                    // requests the shot, so the camera's position matches the picture.
                    hero = camera.WorldToScreen(director.player!.Transform.Position + new Vector2(-0.15f * director.player.Transform.LocalScale.X, 0.85f));
                    var part = director.map!.currentPart!.Basket!;
                    // The container marks the basket's place when there is one; otherwise the
                    // basket's own transform does.
                    basket = camera.WorldToScreen((part.container ?? part.Transform).Position);
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "level.png"));
                }
            },
            folder =>
            {
                // These come before any file is opened, so a scene that never appeared fails with
                // its own message and not with a missing image.
                Assert.True(menuFrame > 0, "the menu never opened");
                Assert.True(gameFrame > menuFrame, "the game never opened from the menu");
                using (var loading = new Screenshot(Path.Combine(folder, "loading.png")))
                {
                    Assert.True(loading.Near(60, 900, Color.FromHex("#1B2A4E"), 10), "the loading screen is missing");
                    // Where the start screen's title will be, so the fade between them shows one title.
                    Assert.True(loading.Count(0, 100, 540, 220, Screenshot.IsWhite) > 300, "the loading screen's title is missing");
                }

                using (var start = new Screenshot(Path.Combine(folder, "start.png")))
                {
                    Assert.True(start.Count(0, 100, 540, 220, Screenshot.IsWhite) > 300, "the title is missing from the start screen");
                    Assert.True(start.Near(270, 555, Color.FromHex("#F4C542"), 12), "the Play button is missing");
                    Assert.True(start.Near(112, 420, Palette.Gold, 12), "the rank card's badge is missing");
                }

                using var level = new Screenshot(Path.Combine(folder, "level.png"));
                Assert.True(level.Near((int)hero.X, (int)hero.Y, Palette.Coat, 18), $"no hero's red coat near {hero}");
                Assert.True(level.Near((int)basket.X, (int)basket.Y, Palette.Wicker, 18), $"no basket near {basket}");
                Assert.True(level.Count(140, 20, 400, 110, Screenshot.IsWhite) > 150, "the level counter is missing");
            });
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }

    [Fact]
    public void Rotate_turns_the_window_to_landscape_with_the_menu_laid_out_across_it()
    {
        // The window gets 60 frames to turn before it is shot and measured, and the run lasts five
        // frames beyond the request.
        const int RotateFrame = 30;
        const int ShotFrame = 90;
        // Filled in by the frame callback, while the window is open to be measured, and compared
        // in the second callback.
        var (left, top, expectedLeft, expectedTop) = (0, 0, 0, 0);
        var skip = GameWindowRun.Run(
            ShotFrame + 5,
            (world, frame, folder) =>
            {
                if (frame == RotateFrame)
                {
                    world.FindObjectOfType<OrientationButton>()!.Rotate();
                }
                else if (frame == ShotFrame)
                {
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "landscape.png"));
                    var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
                    var at = Raylib_cs.Raylib.GetWindowPosition();
                    // Subtracting the monitor's origin makes the position relative to that
                    // monitor. A window at x 2200 on a monitor that starts at 1920 is at 280,
                    // which is centred if the monitor is 1920 wide and the window 1360: (1920 -
                    // 1360) / 2 = 280.
                    var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
                    (left, top) = ((int)(at.X - origin.X), (int)(at.Y - origin.Y));
                    expectedLeft = (Raylib_cs.Raylib.GetMonitorWidth(monitor) - Raylib_cs.Raylib.GetScreenWidth()) / 2;
                    expectedTop = (Raylib_cs.Raylib.GetMonitorHeight(monitor) - Raylib_cs.Raylib.GetScreenHeight()) / 2;
                }
            },
            folder =>
            {
                using var shot = new Screenshot(Path.Combine(folder, "landscape.png"));
                Assert.True(shot.Width > shot.Height, $"the window stayed {shot.Width} x {shot.Height}");
                // The point is a share of the picture's size, so it holds for any window size: a
                // height of 720 gives y 417.
                Assert.True(shot.Near(shot.Width / 2, (int)(shot.Height * 0.58f), Palette.Gold, 20), "the Play button is not in the middle of the turned window");

                // Turned, the window stays centred on its screen instead of keeping its left edge.
                Assert.InRange(left, expectedLeft - 2, expectedLeft + 2);
                Assert.InRange(top, expectedTop - 2, expectedTop + 2);
            },
            GameScenes.Menu);
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }
}
