/*
 * Supplies named steps for a test to walk through: call Open, let the frames settle, inspect the
 * screen, then call Close before taking the next step. MenuSteps expects a world showing the menu
 * and GameSteps one with a game running, since their helpers look up that scene's objects and
 * assume they exist. Both are lazy iterators, and the actions find their screens when called, not
 * when the step is made. The private helpers bring up shop and controls states that take several
 * calls.
 */
using Engine.Core;
using Tallowick;
using Tallowick.Achievements;
using Tallowick.Scoring;
using Tallowick.UI;

namespace Pellam.Tests.Support;

/// <summary>Every screen and popup a player can reach, each opened and closed again the way the game does it.</summary>
public static class InterfaceTour
{
    public static readonly string[] Languages = ["English", "German", "Spanish", "French"];

    /// <summary>Frames a step waits after opening, so fades have ended.</summary>
    public const int SETTLE_FRAMES = 30;

    /// <summary>
    /// Both actions receive the world, so a step holds no world of its own. Close has to undo Open,
    /// or the next step starts with this screen still up.
    /// </summary>
    public sealed record Step(string Name, Action<GameWorld> Open, Action<GameWorld> Close);

    /// <summary>The stored orientation a launch starts in, as the settings file the game keeps.</summary>
    public static string SettingsFile(bool landscape) =>
        "{\"format\":1,\"entries\":{\"SavedOrientation\":{\"int\":" + (int)(landscape ? Engine.Device.ScreenOrientation.LandscapeLeft : Engine.Device.ScreenOrientation.Portrait) + "}}}";

    /// <summary>
    /// Runs piece by piece as the caller enumerates. The achievements are looked up when their turn
    /// comes, so the game's content must be loaded by then.
    /// </summary>
    public static IEnumerable<Step> MenuSteps()
    {
        // The menu is already up, so there is nothing to open or close.
        yield return new Step("menu", static _ => { }, static _ => { });
        yield return new Step("settings", static _ => SettingsScreen.OpenAny(), static _ => SettingsScreen.Live?.Close());
        yield return new Step("controls", static _ => OpenControls(), static _ => SettingsScreen.Live?.Close());
        // Leaves the controls screen waiting for a button to be pressed, a state with its own
        // look.
        yield return new Step("controls-waiting", static _ => OpenControls().ListenForButton(ControlAction.AimRight), static _ => SettingsScreen.Live?.Close());
        for (var tab = 0; tab < 3; tab++)
        {
            // The loop has one tab variable for all passes, and the action runs later. Without
            // this copy, steps collected into a list first would all ask for tab 3.
            var index = tab;
            yield return new Step("shop-" + tab, world => OpenShop(world).ShowTab(index), static world => Shop(world).Close());
        }

        // This step and the next differ in the coins alone: 1000 for the purchase, 0 for the
        // refusal.
        yield return new Step("purchase", static world => Buy(world, 1000), static world => CloseShopPopups(world));
        yield return new Step("refusal", static world => Buy(world, 0), static world => CloseShopPopups(world));
        yield return new Step("achievements", static world => Menu(world).achievementsScreen!.SetActive(true), static world => Menu(world).achievementsScreen!.SetActive(false));
        foreach (var achievement in Key.FindAll<BaseAchievement>())
        {
            var shown = achievement;
            yield return new Step("achievement-" + shown.ID, _ => Popup.ShowPopup(shown), static _ => Popup.GetPopup(GameAchievements.PopupType).HideCurrent());
        }

        yield return new Step("rate", static world => world.FindObjectOfType<RatePrompt>()!.Ask(), static _ => Popup.GetPopup("Rate").HideCurrent());
        // The display may be inactive while hidden, so both searches include inactive objects.
        yield return new Step("rank-up", static world => world.FindObjectOfType<RankUpDisplay>(includeInactive: true)!.Show(), static world => world.FindObjectOfType<RankUpDisplay>(includeInactive: true)!.Hide());
    }

    public static IEnumerable<Step> GameSteps()
    {
        yield return new Step("hud", static _ => { }, static _ => { });
        yield return new Step("hint", static world => Screens(world).ShowHint(GameDirector.TutorialHintKey), static world => Screens(world).HideHint());
        yield return new Step("miss", static world => Screens(world).ShowMiss(), static world => Screens(world).HideMiss());
        yield return new Step("success", static world => Screens(world).ShowSuccess(), static _ => { });
        // ShowPlaying returns the screens to play before the pause steps run.
        yield return new Step("game-over", static world => Screens(world).ShowFail(128, 256, true), static world => Screens(world).ShowPlaying());
        yield return new Step("pause", static world => world.FindObjectOfType<GameDirector>()!.Pause(), static world => world.FindObjectOfType<GameDirector>()!.Resume());
        yield return new Step("pause-settings", static world =>
        {
            world.FindObjectOfType<GameDirector>()!.Pause();

            // The pause screen's own button, as a player presses it once the screen is up.
            world.FindObjectOfType<PauseScreen>()!.buttons!.Transform.Find("Settings")!.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            // Stops the tour here if the button did nothing; otherwise the pause screen would be
            // inspected under the name of the settings.
            Assert.True(SettingsScreen.Live!.IsOpen, "the pause screen's Settings did not open the settings");
        }, static world =>
        {
            // Undone in reverse: the settings were opened from the pause screen, so they close
            // before the game resumes.
            SettingsScreen.Live?.Close();
            world.FindObjectOfType<GameDirector>()!.Resume();
        });
    }

    /// <summary>
    /// The controls are reached through the live settings screen, so that one is opened first.
    /// Returning them lets a step go on to ListenForButton.
    /// </summary>
    private static ControlsScreen OpenControls()
    {
        SettingsScreen.OpenAny();
        SettingsScreen.Live!.OpenControls();
        return SettingsScreen.Live.controls!;
    }

    private static MenuScreens Menu(GameWorld world) => world.FindObjectOfType<MenuScreens>()!;

    private static GameScreens Screens(GameWorld world) => world.FindObjectOfType<GameScreens>()!;

    private static CustomizationScreen Shop(GameWorld world) => world.FindObjectOfType<CustomizationScreen>(includeInactive: true)!;

    private static CustomizationScreen OpenShop(GameWorld world)
    {
        var shop = Shop(world);
        // Goes through the menu's own event, and not again while the shop is open, so the helper
        // can be called in either state.
        if (!shop.IsOpen)
        {
            Menu(world).onCustomise.Invoke();
        }

        return shop;
    }

    /// <summary>
    /// The order matters: the coins are set before the attempt that depends on them, and the tab is
    /// shown before the search, which accepts active cards alone. Tab 1 must hold an item that is
    /// still locked; with none, the search yields null and the step throws.
    /// </summary>
    private static void Buy(GameWorld world, int coins)
    {
        var shop = OpenShop(world);
        shop.coins!.SetPoints(coins);
        shop.ShowTab(1);
        var locked = shop.cards.Find(card => card.entity is { } entity && !entity.IsUnlocked() && card.SceneObject.ActiveInHierarchy);
        shop.TryPurchase(locked!.entity!);
    }

    private static void CloseShopPopups(GameWorld world)
    {
        // Serves both outcomes of Buy: whichever popup is up gets hidden, and one that is missing
        // or inactive is passed over. The shop beneath closes last.
        foreach (var type in new[] { ShopPurchaseButton.PURCHASE_POPUP_TYPE, CustomizationScreenBuilder.NOTICE_POPUP_TYPE })
        {
            if (Popup.TryGetPopup(type, out var popup) && popup.SceneObject.ActiveSelf)
            {
                popup.HideCurrent();
            }
        }

        Shop(world).Close();
    }
}
