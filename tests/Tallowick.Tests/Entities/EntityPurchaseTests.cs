/*
 * Checks buying entities with coins through EntityPurchase and EntityUnlockButton, and the payout
 * of CoinRewardEntity. Coins and Rocket build a balance and a locked entity with an optional
 * price; each test then buys and compares the result, the remaining balance and the unlock state.
 * Unlock state is kept in PersistentData under a key made from the entity's id, so two entities in
 * one test need different ids to be independent.
 */
using Tallowick.Entities;
using Tallowick.Scoring;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Entities;

public sealed class EntityPurchaseTests
{
    /// <summary>
    /// A balance equal to the price is enough (30 for 30 leaves 0), while 29 is refused and kept. A
    /// null price means that no Cost data exists, which makes the entity free, even with 0 coins.
    /// </summary>
    [Theory]
    [InlineData(50, 30, false, PurchaseResult.Bought, 20)]
    [InlineData(30, 30, false, PurchaseResult.Bought, 0)]
    [InlineData(29, 30, false, PurchaseResult.NotEnoughCoins, 29)]
    [InlineData(0, null, false, PurchaseResult.Bought, 0)]
    [InlineData(100, 30, true, PurchaseResult.AlreadyUnlocked, 100)]
    public void A_purchase_pays_the_price_only_for_a_locked_affordable_entity(int balance, int? price, bool unlocked, PurchaseResult expected, int balanceAfter)
    {
        using var test = new TestWorld();
        var coins = Coins(balance);
        var rocket = Rocket(price);
        if (unlocked)
        {
            rocket.Unlock();
        }

        var unlocks = 0;
        // The handler is attached after the optional Unlock above, so it counts only the unlocks
        // caused by Buy.
        Entity.onEntityUnlocked += _ => unlocks++;

        Assert.Equal(expected, EntityPurchase.Buy(rocket, coins));
        Assert.Equal(balanceAfter, coins.Value);
        Assert.Equal(expected == PurchaseResult.Bought || unlocked, rocket.IsUnlocked());
        Assert.Equal(expected == PurchaseResult.Bought ? 1 : 0, unlocks);
    }

    [Fact]
    public void A_purchase_confirmed_twice_debits_the_price_once()
    {
        using var test = new TestWorld();
        var coins = Coins(100);
        var rocket = Rocket(30);

        // Check only gives the answer and takes no coins; the first Buy pays 30 and the second is
        // refused, so 100 ends at 70.
        Assert.Equal(PurchaseResult.Bought, EntityPurchase.Check(rocket, coins));
        Assert.Equal(PurchaseResult.Bought, EntityPurchase.Buy(rocket, coins));
        Assert.Equal(PurchaseResult.AlreadyUnlocked, EntityPurchase.Buy(rocket, coins));
        Assert.Equal(70, coins.Value);
    }

    [Fact]
    public void A_purchase_confirmed_after_the_balance_fell_below_the_price_changes_nothing()
    {
        using var test = new TestWorld();
        var coins = Coins(40);
        var rocket = Rocket(30);
        Assert.Equal(PurchaseResult.Bought, EntityPurchase.Check(rocket, coins));

        // The balance drops from 40 to 20, below the price of 30, after Check has agreed. Buy must
        // test the balance again and not rely on the earlier answer.
        coins.AddPoints(-20);

        Assert.Equal(PurchaseResult.NotEnoughCoins, EntityPurchase.Buy(rocket, coins));
        Assert.Equal(20, coins.Value);
        Assert.False(rocket.IsUnlocked());
    }

    [Fact]
    public void The_unlock_button_reports_success_and_failure_and_never_charges_twice()
    {
        using var test = new TestWorld();
        var coins = Coins(50);
        var rocket = Rocket(30);
        var buttonObject = test.World.CreateObject("Buy");
        buttonObject.AddComponent<Engine.UI.Button>();
        var unlock = buttonObject.AddComponent<EntityUnlockButton>();
        unlock.currencyObject = coins;
        var successes = 0;
        var failures = 0;
        unlock.onSuccess.AddListener(() => successes++);
        unlock.onFail.AddListener(() => failures++);
        unlock.ShowEntityInfo(rocket);

        buttonObject.GetComponent<Engine.UI.Button>()!.Press();
        // The press has already bought the rocket, so this second attempt raises neither event and
        // the balance stays at 50 - 30 = 20.
        unlock.TryPurchase();

        Assert.Equal((1, 0, 20), (successes, failures, coins.Value));

        // A different id gives the bear its own locked state; with 20 coins left against a price
        // of 30, only the failure event is raised.
        var bear = Rocket(30, id: 12);
        unlock.ShowEntityInfo(bear);
        unlock.TryPurchase();
        Assert.Equal((1, 1, 20), (successes, failures, coins.Value));
        Assert.False(bear.IsUnlocked());
    }

    [Fact]
    public void A_coin_reward_pays_its_bound_amount_every_time_and_stores_nothing()
    {
        using var test = new TestWorld();
        var coins = Coins(5);
        var reward = new CoinRewardEntity { id = 20, Name = "(Prize) Coins", unlockedByDefault = false, coinScore = coins, dataBindKey = "prizeCoins" };
        reward.OnAfterDeserialize();
        var unlocks = 0;
        Entity.onEntityUnlocked += _ => unlocks++;
        // The amount is bound after the reward is set up and before it is unlocked, so it has to
        // be looked up by key at payout time.
        Tallowick.DataBinding.DataBindingManager.Set("prizeCoins", 25);

        // Each Unlock pays again, 5 + 25 + 25 = 55, because a reward never becomes unlocked: no
        // entry is stored and no unlock event is raised.
        reward.Unlock();
        reward.Unlock();

        Assert.Equal(55, coins.Value);
        Assert.Equal(0, unlocks);
        Assert.False(PersistentData.HasKey(reward.PrefsKey));
    }

    internal static Score Coins(int balance)
    {
        var coins = new Score { id = 900, Name = "(Score) Coins" };
        coins.SetPoints(balance);
        return coins;
    }

    /// <summary>
    /// A null price leaves the data empty instead of storing a Cost of 0, so the free case tests a
    /// missing key.
    /// </summary>
    internal static Entity Rocket(int? price, int id = 11)
    {
        DynamicValueData[] data = price is { } cost ? [new DynamicValueData("Cost", cost)] : [];
        return EntityTests.MakeEntity(id, "(Vehicle) Rocket " + id, unlockedByDefault: false, data: data);
    }
}
