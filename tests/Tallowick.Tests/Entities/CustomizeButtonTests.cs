/*
 * Checks the purchase path of a CustomizeButton: TryPurchase asks through a popup, the popup's
 * confirm button leads to payment, and the entity is then unlocked. PopupKit supplies the popups,
 * the queue they run through and the list of those shown. The Button helper wires a rocket with a
 * price, a coin score and a list that records each onPurchased event. Some checks need Host.Step
 * first, as popups take frames to change over.
 */
using Tallowick.Entities;
using Tallowick.Tests.UI;
using Tallowick.UI;

namespace Tallowick.Tests.Entities;

public sealed class CustomizeButtonTests
{
    [Fact]
    public void An_affordable_entity_is_asked_about_through_the_queue_and_confirming_pays_once_and_unlocks()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup(string.Empty);
        var coins = EntityPurchaseTests.Coins(50);
        var (button, rocket, bought) = Button(kit, coins, price: 30);

        button.TryPurchase();
        Assert.Same(button, popup.Current);
        Assert.Same(button, kit.Sequence.Running);
        Assert.Equal(["STR_CONFIRM"], kit.Shown);
        // Asking costs nothing; the coins are taken only after the answer.
        Assert.Equal(50, coins.Value);

        popup.confirmButton!.Press();
        // A second purchase of the same entity must have no effect: 50 - 30 leaves 20, and one
        // event is recorded.
        button.Purchase();

        Assert.Equal(20, coins.Value);
        Assert.True(rocket.IsUnlocked());
        Assert.True(button.unlockEffect!.ActiveSelf);
        Assert.Single(bought);
    }

    [Fact]
    public void Too_few_coins_show_the_fail_popup_and_a_balance_that_fell_before_the_answer_buys_nothing()
    {
        using var kit = new PopupKit();
        var confirm = kit.AddPopup(string.Empty);
        kit.AddPopup("Fail");
        var coins = EntityPurchaseTests.Coins(29);
        // With 29 coins against a price of 30 the question is skipped and the fail popup comes at
        // once.
        var (button, rocket, bought) = Button(kit, coins, price: 30);
        button.failPopup = PopupKit.Builder(9620, "fail", type: "Fail");

        button.TryPurchase();
        Assert.Equal(["fail"], kit.Shown);
        Assert.Null(confirm.Current);

        // A balance equal to the price is enough to be asked.
        coins.SetPoints(30);
        kit.DismissAll(Popup.GetPopup("Fail"));
        button.TryPurchase();
        kit.Test.Host.Step(2);
        // The balance drops while the question is open, so confirming has to compare it with the
        // price again. The 10 coins stay, and the fail popup is shown a second time.
        coins.SetPoints(10);
        confirm.confirmButton!.Press();
        kit.Test.Host.Step(20);

        Assert.Equal(10, coins.Value);
        Assert.False(rocket.IsUnlocked());
        Assert.Empty(bought);
        Assert.Equal(["fail", "STR_CONFIRM", "fail"], kit.Shown);
    }

    [Fact]
    public void Cancelling_only_hides_the_question()
    {
        using var kit = new PopupKit();
        var popup = kit.AddPopup(string.Empty);
        var coins = EntityPurchaseTests.Coins(50);
        var (button, rocket, _) = Button(kit, coins, price: 30);

        button.TryPurchase();
        popup.cancelButton!.Press();
        // Hiding runs over several frames, so the popup is checked after some steps.
        kit.Test.Host.Step(10);

        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Equal(50, coins.Value);
        Assert.False(rocket.IsUnlocked());
        Assert.Empty(kit.Sequence.queue);
    }

    private static (CustomizeButton Button, Entity Rocket, List<Entity> Bought) Button(PopupKit kit, Tallowick.Scoring.Score coins, int price)
    {
        var rocket = EntityPurchaseTests.Rocket(price);
        var card = kit.Test.World.CreateObject("Card");
        var button = card.AddComponent<CustomizeButton>();
        button.money = coins;
        button.unlockEffect = kit.Test.World.CreateObject("Sparkles", card);
        // Gives the button the entity it sells, which must happen before TryPurchase.
        button.ShowEntityInfo(rocket);
        var bought = new List<Entity>();
        button.onPurchased.AddListener(bought.Add);
        kit.Test.Host.Step();
        return (button, rocket, bought);
    }
}
