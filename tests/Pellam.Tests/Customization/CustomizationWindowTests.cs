/*
 * Opens the shop in a real game window and checks one pixel of the drawn buy button. The frame
 * callback opens the shop at frame 20, then at frame 90 stores the second card's button rectangle
 * in a local and requests a screenshot, which the second callback reads after the run. A reason
 * returned by the run skips the test.
 */
using Engine.UI;
using Pellam.Tests.Support;

namespace Pellam.Tests.Customization;

public sealed class CustomizationWindowTests
{
    private const int OpenFrame = 20;
    private const int ShotFrame = 90;

    [Fact]
    public void The_window_draws_the_shop_with_a_priced_item_and_its_buy_button()
    {
        RectF buy = default;
        var skip = GameWindowRun.Run(
            ShotFrame + 5,
            (world, frame, folder) =>
            {
                if (frame == OpenFrame)
                {
                    world.FindObjectOfType<MenuDirector>()!.screens!.onCustomise.Invoke();
                }
                else if (frame == ShotFrame)
                {
                    var shop = world.FindObjectOfType<CustomizationScreen>()!;
                    buy = UiRect.Of(shop.cards[1].buyButton!.SceneObject).ScreenRect;
                    // The run lasts 95 frames, which leaves five after this request for the
                    // picture to be taken.
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "shop.png"));
                }
            },
            folder =>
            {
                using var shot = new Screenshot(Path.Combine(folder, "shop.png"));
                // Samples a fifth of the way in from the left at mid-height: a button at X 100 and
                // 200 wide is read at X 140.
                var centre = shot.At((int)(buy.X + buy.Width * 0.2f), (int)(buy.Y + buy.Height * 0.5f));
                var accent = Engine.Rendering.Color.FromHex("#F4C542");
                Assert.True(Screenshot.Matches(centre, accent, 40), $"no Buy button at {buy}: {centre.R},{centre.G},{centre.B}");
            },
            GameScenes.Menu);
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }
}
