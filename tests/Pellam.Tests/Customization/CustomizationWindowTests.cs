using Engine.Core;
using Engine.Raylib;
using Engine.Tests.Window;
using Engine.UI;
using Tallowick;
using RL = Raylib_cs.Raylib;

namespace Pellam.Tests.Customization;

public sealed class CustomizationWindowTests
{
    private const int OpenFrame = 20;
    private const int ShotFrame = 60;

    [Fact]
    public void The_window_draws_the_shop_with_a_priced_item_and_its_buy_button()
    {
        var problem = VirtualScreen.EnsureDisplay();
        if (problem is not null)
        {
            Assert.Skip(problem);
        }

        TallowickStartup.ResetForTests();
        var folder = Directory.CreateTempSubdirectory("pellam-shop-window-").FullName;
        var shot = Path.Combine(folder, "shop.png");
        RectF buy = default;
        try
        {
            var world = new GameWorld(new WorldOptions { DataPath = folder, Seed = 5, ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
            using (var window = new RaylibHost(new WindowOptions { MaxFrames = ShotFrame + 5 }))
            {
                window.Open(world);
                TallowickStartup.Run(world, GameAssetTypes.Create());
                GameScene.Register(world);
                world.Scenes.LoadScene(GameScene.Name);
                var frame = 0;
                window.FrameFinished += _ =>
                {
                    frame++;
                    if (frame == OpenFrame)
                    {
                        world.FindObjectOfType<GameDirector>()!.screens!.onCustomise.Invoke();
                    }
                    else if (frame == ShotFrame)
                    {
                        var shop = world.FindObjectOfType<CustomizationScreen>()!;
                        buy = UiRect.Of(shop.cards[1].buyButton!.SceneObject).ScreenRect;
                        world.Rendering.RequestScreenshot(shot);
                    }
                };
                window.Run(world);
            }

            Assert.True(File.Exists(shot), shot + " was not written");
            var image = RL.LoadImage(shot);
            try
            {
                var centre = RL.GetImageColor(image, (int)(buy.X + buy.Width * 0.2f), (int)(buy.Y + buy.Height * 0.5f));
                var accent = Engine.Rendering.Color.FromHex("#F4C542");
                Assert.True(Math.Abs(centre.R - accent.R8) + Math.Abs(centre.G - accent.G8) + Math.Abs(centre.B - accent.B8) <= 40, $"no Buy button at {buy}: {centre.R},{centre.G},{centre.B}");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
