using System.Numerics;
using Engine.Rendering;
using Pellam.Tests.Support;

namespace Pellam.Tests.Game;

public sealed class GameWindowTests
{
    private const int StartShotFrame = 40;
    private const int PlayFrame = 60;
    private const int LevelShotFrame = 170;

    [Fact]
    public void The_window_draws_the_start_screen_then_a_level_with_hero_basket_and_counter()
    {
        Vector2 hero = default, basket = default;
        var skip = GameWindowRun.Run(
            LevelShotFrame + 5,
            (world, frame, folder) =>
            {
                var director = world.FindObjectOfType<GameDirector>()!;
                if (frame == StartShotFrame)
                {
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "start.png"));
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
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "level.png"));
                }
            },
            folder =>
            {
                using (var start = new Screenshot(Path.Combine(folder, "start.png")))
                {
                    Assert.True(start.Count(0, 150, 540, 320, Screenshot.IsWhite) > 300, "the title is missing from the start screen");
                    Assert.True(start.Near(270, 540, Color.FromHex("#F4C542"), 12), "the Play button is missing");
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
}
