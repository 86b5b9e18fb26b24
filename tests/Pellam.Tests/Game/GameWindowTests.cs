using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Tests.Window;
using Tallowick;
using RL = Raylib_cs.Raylib;

namespace Pellam.Tests.Game;

public sealed class GameWindowTests
{
    private const int StartShotFrame = 40;
    private const int PlayFrame = 60;
    private const int LevelShotFrame = 170;

    [Fact]
    public void The_window_draws_the_start_screen_then_a_level_with_hero_basket_and_counter()
    {
        var problem = VirtualScreen.EnsureDisplay();
        if (problem is not null)
        {
            Assert.Skip(problem);
        }

        TallowickStartup.ResetForTests();
        var folder = Directory.CreateTempSubdirectory("pellam-game-window-").FullName;
        var startShot = Path.Combine(folder, "start.png");
        var levelShot = Path.Combine(folder, "level.png");
        Vector2 hero = default, basket = default;
        try
        {
            var world = new GameWorld(new WorldOptions { DataPath = folder, Seed = 5, ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = LevelShotFrame + 5 }))
            {
                window.Open(world);
                TallowickStartup.Run(world, GameAssetTypes.Create());
                GameScene.Register(world);
                world.Scenes.LoadScene(GameScene.Name);
                var frame = 0;
                window.FrameFinished += _ =>
                {
                    frame++;
                    var director = world.FindObjectOfType<GameDirector>()!;
                    if (frame == StartShotFrame)
                    {
                        world.Rendering.RequestScreenshot(startShot);
                    }
                    else if (frame == PlayFrame)
                    {
                        director.BeginRun();
                    }
                    else if (frame == LevelShotFrame)
                    {
                        var camera = world.Rendering.MainCamera!;
                        hero = camera.WorldToScreen(director.player!.Transform.Position + new Vector2(-0.15f * director.player.Transform.LocalScale.X, 0.85f));
                        var part = director.map!.currentPart!.Basket!;
                        basket = camera.WorldToScreen((part.container ?? part.Transform).Position);
                        world.Rendering.RequestScreenshot(levelShot);
                    }
                };
                window.Run(world);
            }

            using (var start = new Shot(startShot))
            {
                Assert.True(start.Count(0, 150, 540, 320, IsWhite) > 300, "the title is missing from the start screen");
                Assert.True(start.Near(270, 540, Color.FromHex("#F4C542"), 12), "the Play button is missing");
            }

            using var level = new Shot(levelShot);
            Assert.True(level.Near((int)hero.X, (int)hero.Y, Palette.Coat, 18), $"no hero's red coat near {hero}");
            Assert.True(level.Near((int)basket.X, (int)basket.Y, Palette.Wicker, 18), $"no basket near {basket}");
            Assert.True(level.Count(140, 20, 400, 110, IsWhite) > 150, "the level counter is missing");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool IsWhite(Raylib_cs.Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    /// <summary>A screenshot read back for its pixels.</summary>
    private sealed class Shot : IDisposable
    {
        private readonly Raylib_cs.Image image;

        public Shot(string path)
        {
            Assert.True(File.Exists(path), path + " was not written");
            image = RL.LoadImage(path);
        }

        public int Count(int left, int top, int right, int bottom, Func<Raylib_cs.Color, bool> match)
        {
            var count = 0;
            for (var y = top; y < bottom; y += 2)
            {
                for (var x = left; x < right; x += 2)
                {
                    if (match(RL.GetImageColor(image, x, y)))
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        /// <summary>Whether a pixel of about this colour lies within <paramref name="radius"/> pixels.</summary>
        public bool Near(int cx, int cy, Color colour, int radius)
        {
            for (var y = Math.Max(0, cy - radius); y <= Math.Min(image.Height - 1, cy + radius); y++)
            {
                for (var x = Math.Max(0, cx - radius); x <= Math.Min(image.Width - 1, cx + radius); x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - colour.R8) + Math.Abs(c.G - colour.G8) + Math.Abs(c.B - colour.B8) <= 30)
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        public void Dispose() => RL.UnloadImage(image);
    }
}
