/*
 * Plays the customisation shop in the menu scene by pressing its buttons: opening, buying, being
 * refused, choosing, and keeping a choice over a relaunch. Shop opens the screen through the start
 * screen's event and Card finds a card by its item's asset name. Tests then step the host wherever
 * a popup, a panel or a destroyed object needs frames to catch up. The balance, the unlocked items
 * and the player's choice are checked apart from the labels, so that a screen showing the wrong
 * state is noticed too.
 */
using Pellam.Tests.Game;
using Tallowick;
using Tallowick.Entities;
using Tallowick.UI;

namespace Pellam.Tests.Customization;

public sealed class CustomizationScreenTests
{
    [Fact]
    public void Customise_opens_the_shop_with_every_item_and_back_returns_to_the_start_screen()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var screens = game.Menu!.screens!;
        var shop = Shop(game);
        // Shop has stepped only two frames; these thirty let the change of panels finish before
        // the start panel is expected to be hidden.
        game.Host.Step(30);

        Assert.True(shop.IsOpen);
        Assert.False(screens.startPanel!.Shown);
        Assert.Equal(10, shop.cards.Count);
        var rocket = Card(shop, "(Vehicle) Rocket Sleigh");
        // A locked item offers its price and the buy button in place of the select button.
        Assert.True(rocket.buyButton!.SceneObject.ActiveSelf);
        Assert.False(rocket.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal("80 coins", rocket.statusText!.Text);
        var classic = Card(shop, "(Vehicle) Classic Sleigh");
        Assert.Equal("Selected", classic.selectLabel!.Text);
        // The chosen vehicle cannot be chosen again, so its button is there but disabled.
        Assert.False(classic.selectButton!.Interactable);
        Assert.Equal("Classic Sleigh", classic.nameText!.Text);

        shop.ShowTab(2);
        // Tabs count from 0, so tab 2 leaves only the third page active.
        Assert.Equal([false, false, true], Array.ConvertAll(shop.pages, page => page.ActiveSelf));

        shop.Close();
        game.Host.Step(30);
        Assert.False(shop.IsOpen);
        Assert.True(screens.startPanel.Shown);
    }

    [Fact]
    public void A_purchase_without_enough_coins_is_refused_with_a_popup_saying_what_is_missing_and_changes_nothing()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var shop = Shop(game);
        var coins = game.Menu!.coins!;
        // One coin short of the rocket's price of 80, which tests the boundary and the singular
        // "coin" in the message.
        coins.SetPoints(79);
        var rocket = Card(shop, "(Vehicle) Rocket Sleigh");

        rocket.buyButton!.Press();
        game.Host.Step(2);

        var notice = Popup.GetPopup(CustomizationScreenBuilder.NOTICE_POPUP_TYPE);
        Assert.True(notice.IsShowing);
        Assert.Equal("Not enough coins", notice.title!.Text);
        Assert.Equal("You need 1 more coin", notice.message!.Text);
        // The refusal comes before the question: the purchase popup must not have opened at all.
        Assert.False(Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE).SceneObject.ActiveSelf);
        Assert.Equal(79, coins.Value);
        Assert.False(rocket.entity!.IsUnlocked());
    }

    [Fact]
    public void A_purchase_confirmed_twice_quickly_debits_the_price_once_and_the_gift_joins_the_thrower()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var shop = Shop(game);
        var coins = game.Menu!.coins!;
        coins.SetPoints(100);
        shop.ShowTab(2);
        var bauble = Card(shop, "(Gift) Bauble");
        var thrower = game.Menu!.player!.thrower!;
        // Counted beforehand because the thrower already holds the gifts owned from the start.
        var giftsBefore = thrower.giftTemplates.Count;

        bauble.buyButton!.Press();
        game.Host.Step(2);
        var popup = Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE);
        Assert.True(popup.IsShowing);
        Assert.Equal("Buy Bauble?", popup.title!.Text);
        Assert.Equal("Do you want to buy this?\n25 coins", popup.message!.Text);
        Assert.NotNull(popup.icon!.Sprite!.Texture);
        // Asking costs nothing; coins are taken only on confirmation.
        Assert.Equal(100, coins.Value);
        // Three attempts follow with no frame between them: two presses and a direct Purchase. One
        // debit leaves 100 - 25 = 75, while a second would leave 50.
        popup.confirmButton!.Press();
        popup.confirmButton.Press();
        bauble.purchase!.Purchase();

        Assert.Equal(75, coins.Value);
        Assert.Equal("75", shop.coinsText!.Text);
        Assert.True(bauble.entity!.IsUnlocked());
        Assert.False(bauble.buyButton.SceneObject.ActiveSelf);
        // No step has run since the confirmation, so the balance, card, thrower and message must
        // all be updated within the press itself.
        Assert.Equal(giftsBefore + 1, thrower.giftTemplates.Count);
        Assert.Equal("Bauble is yours!", shop.messageText!.Text);
        Assert.Equal(Palette.Success, shop.messageText.Color);

        // The success message goes away by itself.
        game.Host.RunFor(CustomizationScreen.MESSAGE_SECONDS + 0.5);
        Assert.Equal(string.Empty, shop.messageText.Text);
    }

    [Fact]
    public void A_purchase_confirmed_after_the_balance_fell_below_the_price_takes_nothing()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var shop = Shop(game);
        var coins = game.Menu!.coins!;
        // Enough for the husky when the question is asked, but no longer once 10 coins are gone:
        // the outcome depends on the price lying above 30 and at most 40.
        coins.SetPoints(40);
        shop.ShowTab(1);
        var husky = Card(shop, "(Animal) Husky");

        husky.buyButton!.Press();
        game.Host.Step(2);
        // The balance drops while the question is open, so the check made on opening the popup is
        // out of date and has to be repeated on confirmation.
        coins.AddPoints(-10);
        Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE).confirmButton!.Press();
        // Leaves time for the purchase popup to close and the notice to appear.
        game.Host.Step(60);

        Assert.Equal(30, coins.Value);
        Assert.False(husky.entity!.IsUnlocked());
        Assert.True(Popup.GetPopup(CustomizationScreenBuilder.NOTICE_POPUP_TYPE).IsShowing);
    }

    [Fact]
    public void Two_items_asked_about_are_asked_one_after_the_other_and_only_the_confirmed_one_is_bought()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var shop = Shop(game);
        var coins = game.Menu!.coins!;
        coins.SetPoints(100);
        var rocket = Card(shop, "(Vehicle) Rocket Sleigh");
        var wooden = Card(shop, "(Vehicle) Wooden Sleigh");
        var popup = Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE);

        // Either item alone is covered by 100 coins, so both requests reach the purchase popup;
        // the second has to wait its turn there instead of replacing the first.
        shop.TryPurchase(rocket.entity!);
        shop.TryPurchase(wooden.entity!);
        game.Host.Step(2);
        Assert.Same(rocket.purchase, popup.Current);
        popup.cancelButton!.Press();
        // The waiting question appears only after the cancelled one has gone, which takes some
        // frames.
        game.Host.Step(60);
        Assert.Same(wooden.purchase, popup.Current);
        popup.confirmButton!.Press();

        // Only the wooden sleigh's 30 coins are gone: 100 - 30 = 70. The rocket's 80 would have
        // left 20.
        Assert.Equal(70, coins.Value);
        Assert.True(wooden.entity!.IsUnlocked());
        Assert.False(rocket.entity!.IsUnlocked());
    }

    [Fact]
    public void Cancelling_leaves_the_balance_and_the_item_locked()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var shop = Shop(game);
        var coins = game.Menu!.coins!;
        coins.SetPoints(100);
        var rocket = Card(shop, "(Vehicle) Rocket Sleigh");

        rocket.buyButton!.Press();
        game.Host.Step(2);
        Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE).cancelButton!.Press();
        // The popup stays active for a while after the press, so its object is checked only after
        // these frames.
        game.Host.Step(60);

        Assert.False(Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE).SceneObject.ActiveSelf);
        Assert.Equal(100, coins.Value);
        Assert.False(rocket.entity!.IsUnlocked());
    }

    [Fact]
    public void An_unlocked_gift_can_be_left_out_of_the_throw_but_never_the_last_one()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var shop = Shop(game);
        shop.ShowTab(2);
        var box = Card(shop, "(Gift) Box");
        var bauble = Card(shop, "(Gift) Bauble");
        // Unlocking the entity directly bypasses the purchase, so the cards and the thrower are
        // brought up to date by hand, with Refresh here and UpdatePlayer below.
        bauble.entity!.Unlock();
        shop.Refresh();
        var thrower = game.Menu!.player!.thrower!;
        game.Menu.player.UpdatePlayer();
        Assert.Equal(2, thrower.giftTemplates.Count);
        Assert.Equal("Selected", box.selectLabel!.Text);

        // For gifts the button is a toggle: several can be in the throw at once, and pressing a
        // selected one takes it out.
        box.selectButton!.Press();
        Assert.Single(thrower.giftTemplates);
        Assert.Equal("Select", box.selectLabel.Text);

        // The bauble is the only gift left in: it stays.
        bauble.selectButton!.Press();
        Assert.Single(thrower.giftTemplates);
        Assert.Equal("Selected", bauble.selectLabel!.Text);

        // Bringing the box back shows that leaving a gift out does not cost the player its
        // ownership.
        box.selectButton.Press();
        Assert.Equal(2, thrower.giftTemplates.Count);
    }

    [Fact]
    public void Selecting_an_unlocked_vehicle_sets_the_context_and_changes_the_hero_at_once()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var shop = Shop(game);
        var player = game.Menu!.player!;
        var wooden = Card(shop, "(Vehicle) Wooden Sleigh");
        var classic = Card(shop, "(Vehicle) Classic Sleigh");
        // Held on to so that the old sleigh can be checked after its replacement has taken its
        // place in the container.
        var sleighBefore = player.vehicleContainer!.GetChild(0).SceneObject;

        // The wooden sleigh is still locked, so the press must change nothing. The context is null
        // because nothing has been chosen yet, even though a fresh shop marks the classic sleigh
        // as selected.
        wooden.selectButton!.Press();
        Assert.Null(player.sleighContext!.Context);

        wooden.entity!.Unlock();
        shop.Refresh();
        wooden.selectButton.Press();

        Assert.Same(wooden.entity, player.sleighContext.Context);
        Assert.Equal("Selected", wooden.selectLabel!.Text);
        // Unlike gifts, vehicles exclude one another: choosing one frees the other's button.
        Assert.Equal("Select", classic.selectLabel!.Text);
        Assert.True(classic.selectButton!.Interactable);
        // The old sleigh counts as destroyed only after a frame; checked earlier, it might still
        // be found in the container.
        game.Host.Step();
        Assert.True(sleighBefore.IsDestroyed);
        Assert.Equal(1, player.vehicleContainer.ChildCount);
        Assert.Equal(PlayerController.SleighObjectName, player.vehicleContainer.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void A_bought_and_chosen_vehicle_is_still_owned_and_chosen_after_a_relaunch()
    {
        // The folder is all that the two worlds share, so whatever the second one knows was saved
        // by the first.
        var folder = Directory.CreateTempSubdirectory("pellam-shop-").FullName;
        try
        {
            // The block disposes the first world before the second opens the same folder, as
            // quitting and starting again would.
            using (var game = new GameSceneWorld(folder, scene: GameScenes.Menu))
            {
                var shop = Shop(game);
                game.Menu!.coins!.SetPoints(50);
                var wooden = Card(shop, "(Vehicle) Wooden Sleigh");
                wooden.buyButton!.Press();
                game.Host.Step(2);
                Popup.GetPopup(ShopPurchaseButton.PURCHASE_POPUP_TYPE).confirmButton!.Press();
                game.Host.Step();
                // No frame follows this press, so the choice has to be saved by the press or by
                // the world's disposal.
                wooden.selectButton!.Press();
            }

            using var relaunched = new GameSceneWorld(folder, scene: GameScenes.Menu);
            var player = relaunched.Menu!.player!;
            // 50 coins less the sleigh's 30.
            Assert.Equal(20, relaunched.Menu!.coins!.Value);
            Assert.Equal("(Vehicle) Wooden Sleigh", PlayerController.Chosen(player.sleighContext, player.vehicleType)?.AssetName);
        }
        finally
        {
            // The relaunched world is disposed on leaving the try block, before this runs, so the
            // folder is no longer in use when it goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The shop, opened from the start screen as the player would.</summary>
    private static CustomizationScreen Shop(GameSceneWorld game)
    {
        var shop = game.World.FindObjectOfType<CustomizationScreen>() ?? throw new InvalidOperationException("The game scene has no customisation screen.");
        game.Menu!.screens!.onCustomise.Invoke();
        // Tests rely on these two frames for an opened shop; those that need the panels settled
        // step further themselves.
        game.Host.Step(2);
        return shop;
    }

    /// <summary>
    /// Matches the full asset name, prefix included, such as "(Gift) Box". A missing card throws
    /// with the name that was sought, which says more than a null reference later in the test.
    /// </summary>
    private static ShopCard Card(CustomizationScreen shop, string assetName) =>
        shop.cards.Find(card => card.entity is Key key && key.AssetName == assetName) ?? throw new InvalidOperationException("No card for " + assetName);
}
