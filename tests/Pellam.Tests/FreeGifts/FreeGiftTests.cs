/*
 * Checks the free gifts that a timer and a rewarded video unlock, through the menu prompt, the
 * menu corner, the customise cards, the shop cards and the timer's shortened first wait. Each test
 * boots a GameSceneWorld on the menu scene, sets a timer's StoredTime or moves a manual clock,
 * steps the host and reads what is shown and unlocked. A grant is reported twice in several tests,
 * because only the first report may count. The helpers at the end build a timer, a prompt or a
 * tutorial of the test's own, and OfferOf reduces a shop card to one state.
 */
using Pellam.Tests.Game;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.DataBinding;
using Tallowick.Entities;
using Tallowick.Events;
using Tallowick.Monetization;
using Tallowick.Timing;

namespace Pellam.Tests.FreeGifts;

public sealed class FreeGiftTests
{
    /// <summary>
    /// In seconds, so one hour. The time left is the stored time plus this wait, less the clock's
    /// present time.
    /// </summary>
    private const float GiftWait = 3600f;
    private static readonly DateTime Start = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_ready_gift_is_offered_in_name_order_and_granted_once_however_often_the_video_reports_it_was_watched()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var clock = new ManualWallClock(Start);
        // The clock is static, so timers read this one from here on and time moves only when the
        // test advances it.
        WallClock.Current = clock;
        var timer = GiftTimer(ready: true);
        var analytics = new GlobalEvent { Name = "Analytics" };
        var texts = new List<string>();
        GlobalEvent.RegisterHandler(new TextListener(texts), analytics);
        var prompt = AddPrompt(game, timer, analytics);

        Assert.True(prompt.content!.ActiveSelf);
        Assert.Equal("(Gift) Bauble", prompt.NextGift!.AssetName);
        Assert.Equal(0, prompt.NextGiftIndex);

        // Two calls stand for a video whose end is reported twice. The second may not unlock the
        // candy, send a second text or touch the gift already granted.
        prompt.UnlockGift();
        prompt.UnlockGift();

        Assert.True(Gift("(Gift) Bauble").IsUnlocked());
        Assert.False(Gift("(Gift) Candy").IsUnlocked());
        Assert.Equal(["rewardedAd_watched_gifts_0"], texts);
        Assert.False(prompt.content.ActiveSelf);
        // The grant restarted the timer, so the full 3600 seconds are left.
        Assert.Equal(GiftWait, timer.TimeValue, 0.01f);

        // The next gift in line waits for the whole timer again, even with the clock turned back.
        clock.Advance(-7200);
        Reshow(game, prompt);
        Assert.Null(prompt.NextGift);
        // Takes back the two hours and adds the wait, so the clock stands at Start plus 3600
        // seconds, exactly when the restarted timer runs out.
        clock.Advance(7200 + GiftWait);
        Reshow(game, prompt);
        Assert.Equal("(Gift) Candy", prompt.NextGift!.AssetName);
        // The index counts the gifts in the whole line, not just the locked ones: index 1 is the
        // box, which is unlocked from the start, so the candy is at 2.
        Assert.Equal(2, prompt.NextGiftIndex);
    }

    [Fact]
    public void The_menu_corner_asks_for_consent_first_then_opens_the_ready_gift_once_after_the_video()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var corner = game.World.FindObjectOfType<FreeGiftCorner>()!;
        Assert.True(corner.countdownRoot!.ActiveSelf);
        // Puts the stored time one full wait in the past, which leaves zero seconds and makes the
        // gift ready without waiting.
        corner.timer!.StoredTime = WallClock.UtcNow.AddSeconds(-corner.timer.timeInSeconds);
        game.Host.Step(2);
        Assert.False(corner.countdownRoot.ActiveSelf);
        Assert.Equal("(Gift) Bauble", corner.prompt!.NextGift!.AssetName);
        var consent = game.World.FindObjectOfType<GDPRDisclaimer>(includeInactive: true)!;

        // Opening the corner only brings up the consent notice at first; the gift must stay locked
        // until a video has been completed.
        corner.Open();

        Assert.False(GDPRDisclaimer.ConsentAsked);
        Assert.True(consent.SceneObject.ActiveInHierarchy, "the consent notice did not open");
        Assert.False(Gift("(Gift) Bauble").IsUnlocked());

        // The video ran to its end, and its end was reported twice: one gift.
        corner.rewarded!.OnRewardedVideoAdsCompleted(true);
        corner.rewarded.OnRewardedVideoAdsCompleted(true);
        game.Host.Step();

        Assert.True(Gift("(Gift) Bauble").IsUnlocked());
        Assert.False(Gift("(Gift) Candy").IsUnlocked());
        Assert.True(corner.grantedText!.SceneObject.ActiveSelf);
        Assert.Contains("Bauble", corner.grantedText.Text);

        // The gift's name makes way for the wait until the next one.
        game.Host.Step((int)((FreeGiftCorner.GRANTED_SECONDS + 1) * 60));
        Assert.False(corner.grantedText.SceneObject.ActiveSelf);
        Assert.True(corner.countdownRoot.ActiveSelf);
    }

    [Fact]
    public void Gift_cards_offer_their_video_in_earning_order_and_a_grant_moves_the_offer_along_once()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var analytics = new GlobalEvent { Name = "Card Analytics" };
        var texts = new List<string>();
        GlobalEvent.RegisterHandler(new TextListener(texts), analytics);
        var screen = game.World.CreateObject("Gift cards");
        // Builds a card with stand-alone objects for its three displays. They are assigned before
        // ShowEntityInfo, so that the card has them when it is given its gift.
        CustomizeButtonGift Card(string name)
        {
            var card = game.World.CreateObject(name);
            card.Transform.SetParent(screen.Transform);
            var display = card.AddComponent<CustomizeButtonGift>();
            display.watchAdUI = game.World.CreateObject(name + " watch");
            display.timerUI = game.World.CreateObject(name + " timer");
            display.lockUI = game.World.CreateObject(name + " lock");
            display.analyticsEvent = analytics;
            display.ShowEntityInfo(Gift(name));
            return display;
        }

        var bauble = Card("(Gift) Bauble");
        var candy = Card("(Gift) Candy");
        var tallBox = Card("(Gift) Tall Box");
        game.Host.Step();

        // The box before the candy is unlocked from the start, so the candy is in line as well.
        Assert.Equal((true, true, false), (bauble.watchAdUI!.ActiveSelf, candy.watchAdUI!.ActiveSelf, tallBox.watchAdUI!.ActiveSelf));
        Assert.Equal((0, 2, 3), (bauble.EntityIndex, candy.EntityIndex, tallBox.EntityIndex));

        candy.Unlock();
        candy.Unlock();

        // The text ends in the gift's index, 2 for the candy, and appears once although Unlock ran
        // twice.
        Assert.Equal(["rewardedAd_watched_gifts_2"], texts);
        Assert.False(candy.lockUI!.ActiveSelf);
        // The offer moves on to the tall box, but being offered is not being unlocked, so its lock
        // still shows.
        Assert.True(tallBox.watchAdUI.ActiveSelf);
        Assert.True(tallBox.lockUI!.ActiveSelf);
    }

    [Fact]
    public void A_shop_gift_card_counts_down_then_offers_its_gift_for_a_video_and_grants_it_once()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var clock = new ManualWallClock(Start);
        WallClock.Current = clock;
        var shop = game.World.FindObjectOfType<CustomizationScreen>(includeInactive: true)!;
        game.World.FindObjectOfType<MenuScreens>()!.onCustomise.Invoke();
        shop.ShowTab(2);
        // Looks the card up by its gift's name at each call; a card without an entity is passed
        // over.
        ShopCard Card(string name) => shop.cards.Find(card => card.entity?.AssetName == name)!;
        var bauble = Card("(Gift) Bauble");
        var timer = bauble.freeGift!.giftTimer!;
        // Leaves 600 seconds on the timer: with a wait of 3600, the stored time is 3000 seconds
        // before Start, and 3600 less 3000 is 600.
        timer.StoredTime = Start.AddSeconds(600 - timer.timeInSeconds);
        game.Host.Step(70);

        // Owned, next in line (the box before the candy is owned from the start), and waiting its turn.
        Assert.Equal(Offer.Waiting, OfferOf(bauble));
        Assert.Equal(Offer.Waiting, OfferOf(Card("(Gift) Candy")));
        Assert.Equal(Offer.Locked, OfferOf(Card("(Gift) Tall Box")));
        Assert.Equal(Offer.Owned, OfferOf(Card("(Gift) Box")));
        var time = bauble.freeGift.timerUI!.GetComponentInChildren<Engine.UI.UiText>()!;
        Assert.Equal("0:10:00", time.Text);
        clock.Advance(1);
        game.Host.Step(2);
        Assert.Equal("0:09:59", time.Text);

        // With the second advanced above, 601 seconds have gone by, just past the 600 that were
        // left.
        clock.Advance(600);
        game.Host.Step(70);
        Assert.Equal(Offer.Ready, OfferOf(bauble));
        Assert.Equal(Offer.Ready, OfferOf(Card("(Gift) Candy")));

        // "Free" asks for consent before any video; the video then ends, and its end is reported twice.
        bauble.freeGift.watchAdUI!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(game.World.FindObjectOfType<GDPRDisclaimer>(includeInactive: true)!.SceneObject.ActiveInHierarchy, "the consent notice did not open");
        Assert.False(Gift("(Gift) Bauble").IsUnlocked());
        var video = bauble.freeGift.rewardedVideoAds!;
        video.OnRewardedVideoAdsCompleted(true);
        video.OnRewardedVideoAdsCompleted(true);
        game.Host.Step();

        Assert.True(Gift("(Gift) Bauble").IsUnlocked());
        Assert.False(Gift("(Gift) Candy").IsUnlocked());
        Assert.Contains("Bauble", shop.messageText!.Text);
        // The grant starts the wait again in full. The cards go by the same timer, which is why
        // the candy, ready a moment ago, falls back to waiting below.
        Assert.Equal(timer.timeInSeconds, timer.TimeValue, 0.01f);
        Assert.Equal(Offer.Owned, OfferOf(bauble));
        Assert.True(bauble.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal(Offer.Waiting, OfferOf(Card("(Gift) Candy")));

        // Another card's video reported late, or with the clock turned back, finds the timer running.
        clock.Advance(-7200);
        Card("(Gift) Candy").freeGift!.rewardedVideoAds!.OnRewardedVideoAdsCompleted(true);
        Assert.False(Gift("(Gift) Candy").IsUnlocked());
        Assert.False(Card("(Gift) Candy").freeGift!.watchAdUI!.ActiveSelf);
    }

    /// <summary>
    /// The rows are half a second too early, ready with a chance of 1, and ready with a negative
    /// chance, which never lets the prompt appear.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, -1f, false)]
    public void The_prompt_shows_only_for_a_gift_that_is_ready_and_by_its_chance(float secondsLeft, float chance, bool shown)
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        WallClock.Current = new ManualWallClock(Start);
        var timer = GiftTimer(ready: true);
        // Replaces the ready time with one that leaves exactly secondsLeft: 0.5 gives a start
        // 3599.5 seconds ago.
        timer.StoredTime = Start.AddSeconds(secondsLeft - GiftWait);

        var prompt = AddPrompt(game, timer, analytics: null, chance);

        Assert.Equal(shown, prompt.content!.ActiveSelf);
        Assert.Equal(shown, prompt.NextGift is not null);
    }

    [Fact]
    public void The_gift_timer_runs_out_across_a_restart_and_the_first_wait_is_shortened_once_per_installation()
    {
        var clock = new ManualWallClock(Start);
        var folder = Directory.CreateTempSubdirectory("pellam-gifts-").FullName;
        using (var first = new GameSceneWorld(dataPath: folder, scene: GameScenes.Menu))
        {
            WallClock.Current = clock;
            var timer = GiftTimer(ready: false);
            timer.StartTimer();
            DataBindingManager.Set(global::FreeGifts.TIMER_PUNCH_KEY, 600.0);
            AddTutorial(first, timer);
            Assert.Equal(GiftWait - 600f, timer.TimeValue, 0.01f);
            // Ends the first run before the second opens the same folder, so the second can only
            // know the timer and the tutorial from what was stored.
            first.World.Quit();
        }

        using var second = new GameSceneWorld(dataPath: folder, scene: GameScenes.Menu);
        WallClock.Current = clock;
        // Not started here: the time left has to come from the value stored under the same
        // preference key.
        var again = GiftTimer(ready: false);
        DataBindingManager.Set(global::FreeGifts.TIMER_PUNCH_KEY, 600.0);
        AddTutorial(second, again);
        // Still 3000 seconds. Had the tutorial shortened the wait again after the restart, 2400
        // would be left.
        Assert.Equal(GiftWait - 600f, again.TimeValue, 0.01f);

        // Advances by the 3000 seconds left, so the gift becomes ready in the second run.
        clock.Advance(GiftWait - 600);
        var prompt = AddPrompt(second, again, analytics: null);
        Assert.Equal("(Gift) Bauble", prompt.NextGift!.AssetName);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_shortening_value_that_arrives_later_still_brings_the_first_gift_closer()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        WallClock.Current = new ManualWallClock(Start);
        var timer = GiftTimer(ready: false);
        timer.StartTimer();
        // This key has no value yet, so the tutorial leaves the wait at its full 3600 seconds.
        var tutorial = AddTutorial(game, timer, dataKey: "FreeGiftTestPunch");
        Assert.Equal(GiftWait, timer.TimeValue, 0.01f);

        DataBindingManager.Set("FreeGiftTestPunch", 1800f);
        // Setting the value is followed by this notice, on which the tutorial takes 1800 off the
        // wait and leaves 1800.
        DataBindingManager.DataChanged("FreeGiftTestPunch");

        Assert.Equal(1800f, tutorial.value);
        Assert.Equal(GiftWait - 1800f, timer.TimeValue, 0.01f);
    }

    private enum Offer
    {
        Owned,
        Locked,
        Waiting,
        Ready,
    }

    // What a shop card shows of the free gift; "Buy" makes room exactly when an offer shows.
    private static Offer OfferOf(ShopCard card)
    {
        var gift = card.freeGift!;
        var buy = Engine.UI.UiRect.Of(card.buyButton!.SceneObject).AnchoredPosition;
        // Timer and video both count as an offer, and the buy button has to stand in the raised
        // position for either one and in its normal position for neither.
        var offered = gift.timerUI!.ActiveSelf || gift.watchAdUI!.ActiveSelf;
        Assert.Equal(offered ? FreeGiftCardBuilder.BuyAbovePosition : CustomizationScreenBuilder.BuyPosition, buy);
        Assert.False(gift.timerUI.ActiveSelf && gift.watchAdUI!.ActiveSelf, card.Name + " shows both the timer and the video");
        // The lock is asked first, because a card without one is owned whatever else it shows. A
        // locked card with neither video nor timer is not in line yet.
        return !gift.lockUI!.ActiveSelf ? Offer.Owned
            : gift.watchAdUI!.ActiveSelf ? Offer.Ready
            : gift.timerUI.ActiveSelf ? Offer.Waiting
            : Offer.Locked;
    }

    private static DateTimeTimer GiftTimer(bool ready)
    {
        var timer = new DateTimeTimer { Name = "Free Gift Test", preferenceKey = "FreeGiftTestTime", timeInSeconds = GiftWait };
        if (ready)
        {
            // One whole wait before Start, so nothing is left on a clock that stands at Start.
            // Without this the timer keeps whatever its preference key holds.
            timer.StoredTime = Start.AddSeconds(-GiftWait);
        }

        return timer;
    }

    private static Entity Gift(string name) => (Entity)Key.GetKey(name)!;

    /// <summary>
    /// Adds the prompt to an inactive holder, so its fields are filled before it is first enabled;
    /// activating the holder and stepping once then lets it decide whether to show. A chance of 1
    /// takes luck out of the result.
    /// </summary>
    private static GiftReadyPrompt AddPrompt(GameSceneWorld game, DateTimeTimer timer, GlobalEvent? analytics, float chance = 1f)
    {
        var holder = game.World.CreateObject("Gift prompt holder");
        holder.SetActive(false);
        var prompt = holder.AddComponent<GiftReadyPrompt>();
        prompt.content = game.World.CreateObject("Gift prompt card");
        prompt.giftType = Gift("(Kind) Gift");
        prompt.giftTimer = timer;
        prompt.appearChance = chance;
        prompt.analyticsEvent = analytics;
        holder.SetActive(true);
        game.Host.Step();
        return prompt;
    }

    /// <summary>
    /// Uses the same inactive holder as AddPrompt, since the tutorial needs its timer and keys
    /// before it is enabled.
    /// </summary>
    private static FreeGiftTimerTutorial AddTutorial(GameSceneWorld game, DateTimeTimer timer, string dataKey = global::FreeGifts.TIMER_PUNCH_KEY)
    {
        var holder = game.World.CreateObject("Gift tutorial");
        holder.SetActive(false);
        var tutorial = holder.AddComponent<FreeGiftTimerTutorial>();
        tutorial.timer = timer;

        // Its own entry: the menu's corner has already shortened the shipped timer's first wait.
        tutorial.prefsKey = "FreeGiftTestTutorial";
        tutorial.dataKey = dataKey;
        holder.SetActive(true);
        game.Host.Step();
        return tutorial;
    }

    /// <summary>
    /// Switches the prompt off and on again, so that it chooses its gift anew by the clock's
    /// present time; the step lets the change take effect.
    /// </summary>
    private static void Reshow(GameSceneWorld game, GiftReadyPrompt prompt)
    {
        prompt.SceneObject.SetActive(false);
        prompt.SceneObject.SetActive(true);
        game.Host.Step();
    }

    private sealed class TextListener(List<string> texts) : ITallowickEvent
    {
        public Engine.Scenes.SceneObject? Owner => null;

        public void InvokeEvent()
        {
        }

        /// <summary>
        /// Keeps the texts in the order they were sent. A value that is not a string is kept as an
        /// empty one, so an unexpected event still shows up in the comparison.
        /// </summary>
        public void InvokeEvent(object? value) => texts.Add(value as string ?? string.Empty);
    }
}
