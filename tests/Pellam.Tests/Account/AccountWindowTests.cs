/*
 * Opens the account panel in a real game window by pressing the menu's account button, then checks
 * both its text and its picture. The per-frame callback waits for the guest sign-in, presses the
 * button once, and some frames later stores the texts and asks for a screenshot. The second
 * callback does the asserting, from the captured variables and the saved image. A reason returned
 * by the run turns the test into a skip.
 */
using Engine.Rendering;
using Engine.UI;
using Pellam.Tests.Support;
using Tallowick.Backend;
using Tallowick.Tests.Backend;

namespace Pellam.Tests.Account;

public sealed class AccountWindowTests
{
    /// <summary>
    /// The button must be pressed at least ShotDelay frames before this limit. Otherwise the texts
    /// stay null and no screenshot is requested.
    /// </summary>
    private const int Frames = 400;
    // Past the loading screen's fade, which the bundle check against the service may keep up a little.
    private const int ShotDelay = 40;

    [Fact]
    public async Task The_menus_account_button_opens_the_panel_showing_the_signed_in_guest_with_its_fields_and_buttons()
    {
        await using var service = await LiveService.StartAsync();
        var openedAt = -1;
        string? status = null;
        string? guest = null;
        var skip = GameWindowRun.Run(
            Frames,
            (world, frame, folder) =>
            {
                // openedAt is still negative only until the press, so the button is pressed once.
                // The other conditions hold the press back until the guest is signed in, the
                // assets are ready and the loading screen no longer covers the menu.
                if (openedAt < 0 && AccountManager.Status == AccountStatus.Guest && Tallowick.Assets.AssetManager.AssetsReady && LoadingScreenGone(world) && world.FindByName("Account") is { } button && button.GetComponent<Button>() is { } open)
                {
                    open.OnClick.Invoke();
                    openedAt = frame;
                }
                else if (openedAt > 0 && frame == openedAt + ShotDelay)
                {
                    var panel = world.FindObjectOfType<AccountPanel>();
                    // Both texts are copied here, while the world is running, for the asserts in
                    // the second callback.
                    status = panel?.statusText?.Text;
                    guest = panel?.translator.Translate("STR_ACCOUNT_GUEST");
                    world.Rendering.RequestScreenshot(Path.Combine(folder, "account.png"));
                }
            },
            folder =>
            {
                Assert.True(openedAt > 0, "the player was never signed in as a guest with the menu open");
                Assert.NotNull(guest);
                Assert.Equal(guest, status);
                using var shot = new Screenshot(Path.Combine(folder, "account.png"));
                // White pixels are counted inside a fixed rectangle, so moving the heading or the
                // status text in the layout means changing these numbers too.
                Assert.True(shot.Count(150, 210, 390, 260, Screenshot.IsWhite) > 200, "the panel's heading is missing");
                Assert.True(shot.Count(60, 270, 480, 360, Screenshot.IsWhite) > 300, "the account's state is not written");
                Assert.True(shot.Near(270, 460, new Color(0.93f, 0.93f, 0.95f), 10), "the e-mail field is missing");
                Assert.True(shot.Near(158, 617, Palette.UiAccent, 12), "the sign-in button is missing");
                Assert.True(shot.Near(270, 720, new Color(0.87f, 0.88f, 0.92f), 10), "the back button is missing");
            },
            GameScenes.Menu,
            service.Address);
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }

    // The loading screen fades out over the menu and then switches itself off; the picture is taken after that.
    private static bool LoadingScreenGone(Engine.Core.GameWorld world) =>
        world.FindObjectOfType<Tallowick.Scenes.LoadingDisplay>(includeInactive: true) is not { SceneObject.ActiveSelf: true };
}
