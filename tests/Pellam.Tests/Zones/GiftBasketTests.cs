/*
 * Checks how a basket turns entries into its zones into a score. Zone 0 is the top one, and a
 * basket passes once its zones have been entered in rising index order. Several tests call OnEnter
 * directly with a zone index and no collider, which isolates the order logic; the others throw or
 * drop a gift and let physics raise the entries through the trigger colliders. Apart from one
 * hand-made basket with a single zone, the baskets come from BasketBuilder and have two zones.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Scenes;
using Pellam.Tests.Support;
using Tallowick.Triggers;

namespace Pellam.Tests.Zones;

public sealed class GiftBasketTests
{
    /// <summary>
    /// Only an entry into the next expected zone moves the basket on; others are ignored and do not
    /// undo progress. For 1, 0, 1 the first entry is skipped, 0 is accepted and the last 1 scores.
    /// For 1, 0 the basket is still waiting for zone 1 at the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, true)]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 1, 0 }, false)]
    [InlineData(new[] { 1, 0, 1 }, true)]
    [InlineData(new[] { 0, 0, 1 }, true)]
    [InlineData(new[] { 0, 1, 0, 1 }, true)]
    public void A_basket_scores_when_its_zones_are_entered_in_order(int[] entries, bool passes)
    {
        using var play = new PlayWorld();
        var basket = play.Place(BasketBuilder.Build(PlayWorld.Gifts), Vector2.Zero).GetComponent<GiftBasket>()!;

        foreach (var zone in entries)
        {
            basket.OnEnter(null, zone);
        }

        Assert.Equal(passes, basket.Pass);
        Assert.Equal(passes, basket.checkedbasket);
    }

    [Fact]
    public void A_basket_with_one_zone_scores_on_its_first_entry()
    {
        using var play = new PlayWorld();
        var template = new SceneObject("Basket");
        var zone = new SceneObject("Zone");
        zone.Transform.SetParent(template.Transform, keepWorld: false);
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        var basket = template.AddComponent<GiftBasket>();
        // With a single trigger, index 0 is both the first and the last zone, so one entry
        // completes the order and OnEnter returns true.
        basket.triggers = [zone.AddComponent<Trigger>()];
        basket = play.Place(template, Vector2.Zero).GetComponent<GiftBasket>()!;

        Assert.True(basket.OnEnter(null, 0));
    }

    [Fact]
    public void Before_any_game_a_scoring_basket_plays_its_success_with_no_points_and_later_entries_change_nothing()
    {
        using var play = new PlayWorld();
        var template = BasketBuilder.Build(PlayWorld.Gifts);
        var controller = new AnimatorController("Basket");
        // Starting from 7 makes the write visible: with a starting value of 0, a basket that never
        // wrote the score would look the same as one that wrote 0.
        controller.AddInt(GiftBasket.ScoreParameter, 7);
        controller.AddTrigger(GiftBasket.SuccessParameter);
        controller.AddState("Idle");
        template.AddComponent<Animator>().Controller = controller;
        var basket = play.Place(template, Vector2.Zero).GetComponent<GiftBasket>()!;

        basket.OnEnter(null, 0);
        var scored = basket.OnEnter(null, 1);
        // Clearing the trigger by hand means that it can only be set afterwards if the later entry
        // fires it again.
        basket.animator!.ResetTrigger(GiftBasket.SuccessParameter);
        var again = basket.OnEnter(null, 0);

        // OnEnter still returns true for an entry after scoring, so its result means that the
        // basket has passed, not that this entry scored.
        Assert.True(scored && again);
        Assert.Equal(GameController.Current?.LevelScore ?? 0, basket.animator.GetInteger(GiftBasket.ScoreParameter));
        Assert.False(basket.animator.GetBool(GiftBasket.SuccessParameter));
        Assert.Equal(2, basket.order);
        Assert.Equal(0, play.Count(LogLevel.Error));
    }

    [Fact]
    public void A_reset_basket_is_open_again_and_counts_from_the_top_zone()
    {
        using var play = new PlayWorld();
        var basket = play.Place(BasketBuilder.Build(PlayWorld.Gifts), Vector2.Zero).GetComponent<GiftBasket>()!;
        basket.OnEnter(null, 0);
        basket.OnEnter(null, 1);

        basket.ResetBasket();
        // The lower zone is entered first on purpose. If the reset had kept the old progress or
        // the passed state, this entry would leave a different order or a pass behind.
        basket.OnEnter(null, 1);

        Assert.False(basket.Pass);
        Assert.Equal(0, basket.order);
    }

    [Fact]
    public void A_gift_thrown_into_the_basket_from_the_side_passes_through_its_zones_in_order()
    {
        using var play = new PlayWorld();
        var basket = play.Place(BasketBuilder.Build(PlayWorld.Gifts), Vector2.Zero).GetComponent<GiftBasket>()!;
        // The recorders must be attached before time advances, or early entries would be missed.
        var entries = RecordEntries(basket);
        var gift = play.Gift(new Vector2(-3f, -1f), new Vector2(3f, 6.4f));

        play.Seconds(2.5f);

        Assert.True(basket.Pass);
        Assert.Equal([0, 1], entries);
        // The gift must also end within half the basket's height of its origin, so it stayed in
        // the bowl and did not fall through.
        Assert.InRange(gift.Position.Y, -BasketArt.Height * 0.5f, BasketArt.Height * 0.5f);
    }

    [Fact]
    public void A_gift_dropped_into_a_moved_basket_passes()
    {
        using var play = new PlayWorld();
        var basket = play.Place(BasketBuilder.Build(PlayWorld.Gifts), Vector2.Zero).GetComponent<GiftBasket>()!;
        // The basket moves after it was placed, so its zones and bowl have to follow. The gift
        // falls from 3 above the new origin, 0.1 off its middle.
        basket.SetPosition(new Vector2(4f, 2f));
        play.Gift(new Vector2(4.1f, 5f));

        play.Seconds(2f);

        Assert.True(basket.Pass);
    }

    /// <summary>
    /// With the solid bowl the gift is stopped before it reaches a zone, so nothing is recorded.
    /// Without the bowl it enters 1 and then 0: the first is out of order, the second only starts
    /// the sequence, and no further 1 follows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gift_coming_from_below_does_not_pass(bool solidBowl)
    {
        using var play = new PlayWorld();
        var basketObject = play.Place(BasketBuilder.Build(PlayWorld.Gifts), Vector2.Zero);
        var basket = basketObject.GetComponent<GiftBasket>()!;
        if (!solidBowl)
        {
            // Without its bowl the gift really flies up through both zones, lower first, and away to the side.
            var colliders = new List<Collider2D>();
            basketObject.GetComponentsInChildren(colliders);
            foreach (var collider in colliders)
            {
                // Trigger colliders stay on and solid ones go off, which removes the bowl but
                // keeps the scoring zones.
                collider.Enabled = collider.IsTrigger;
            }
        }

        var entries = RecordEntries(basket);
        play.Gift(new Vector2(-0.3f, -2f), new Vector2(1.2f, 9f));

        play.Seconds(2.5f);

        Assert.False(basket.Pass);
        Assert.Equal(solidBowl ? [] : [1, 0], entries);
    }

    /// <summary>
    /// The index is the level score modulo the message count: 4 with 3 messages gives 1. For -1 the
    /// result must be 2, whereas the C# remainder -1 % 3 is -1 and would be no valid index.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(-1, 3, 2)]
    public void Success_messages_are_read_by_level_score_with_wrap_around(int levelScore, int count, int expected)
    {
        var template = BasketBuilder.Build(PlayWorld.Gifts);
        var basket = template.GetComponent<GiftBasket>()!;
        basket.successMessages = [.. Enumerable.Range(0, count).Select(i => "Message" + i)];

        Assert.Equal("Message" + expected, basket.GetSuccessMessage(levelScore));
        // An empty list has no index to wrap to, so the method must answer without dividing by the
        // count.
        basket.successMessages = [];
        Assert.Equal(string.Empty, basket.GetSuccessMessage(levelScore));
    }

    private static List<int> RecordEntries(GiftBasket basket)
    {
        var entries = new List<int>();
        for (var i = 0; i < basket.triggers.Count; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy, each
            // listener would add the final value of i, which is 2 for a basket with two zones.
            var index = i;
            basket.triggers[i].OnEntered.AddListener(_ => entries.Add(index));
        }

        return entries;
    }
}
