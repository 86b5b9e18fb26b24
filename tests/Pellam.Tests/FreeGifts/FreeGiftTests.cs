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
    private const float GiftWait = 3600f;
    private static readonly DateTime Start = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_ready_gift_is_offered_in_name_order_and_granted_once_however_often_the_video_reports_it_was_watched()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var clock = new ManualWallClock(Start);
        WallClock.Current = clock;
        var timer = GiftTimer(ready: true);
        var analytics = new GlobalEvent { Name = "Analytics" };
        var texts = new List<string>();
        GlobalEvent.RegisterHandler(new TextListener(texts), analytics);
        var prompt = AddPrompt(game, timer, analytics);

        Assert.True(prompt.content!.ActiveSelf);
        Assert.Equal("(Gift) Bauble", prompt.NextGift!.AssetName);
        Assert.Equal(0, prompt.NextGiftIndex);

        prompt.UnlockGift();
        prompt.UnlockGift();

        Assert.True(Gift("(Gift) Bauble").IsUnlocked());
        Assert.False(Gift("(Gift) Candy").IsUnlocked());
        Assert.Equal(["rewardedAd_watched_gifts_0"], texts);
        Assert.False(prompt.content.ActiveSelf);
        Assert.Equal(GiftWait, timer.TimeValue, 0.01f);

        // The next gift in line waits for the whole timer again, even with the clock turned back.
        clock.Advance(-7200);
        Reshow(game, prompt);
        Assert.Null(prompt.NextGift);
        clock.Advance(7200 + GiftWait);
        Reshow(game, prompt);
        Assert.Equal("(Gift) Candy", prompt.NextGift!.AssetName);
        Assert.Equal(2, prompt.NextGiftIndex);
    }

    [Fact]
    public void The_menu_corner_asks_for_consent_first_then_opens_the_ready_gift_once_after_the_video()
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        var corner = game.World.FindObjectOfType<FreeGiftCorner>()!;
        Assert.True(corner.countdownRoot!.ActiveSelf);
        corner.timer!.StoredTime = WallClock.UtcNow.AddSeconds(-corner.timer.timeInSeconds);
        game.Host.Step(2);
        Assert.False(corner.countdownRoot.ActiveSelf);
        Assert.Equal("(Gift) Bauble", corner.prompt!.NextGift!.AssetName);
        var consent = game.World.FindObjectOfType<GDPRDisclaimer>(includeInactive: true)!;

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

        Assert.Equal(["rewardedAd_watched_gifts_2"], texts);
        Assert.False(candy.lockUI!.ActiveSelf);
        Assert.True(tallBox.watchAdUI.ActiveSelf);
        Assert.True(tallBox.lockUI!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 1f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, -1f, false)]
    public void The_prompt_shows_only_for_a_gift_that_is_ready_and_by_its_chance(float secondsLeft, float chance, bool shown)
    {
        using var game = new GameSceneWorld(scene: GameScenes.Menu);
        WallClock.Current = new ManualWallClock(Start);
        var timer = GiftTimer(ready: true);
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
            first.World.Quit();
        }

        using var second = new GameSceneWorld(dataPath: folder, scene: GameScenes.Menu);
        WallClock.Current = clock;
        var again = GiftTimer(ready: false);
        DataBindingManager.Set(global::FreeGifts.TIMER_PUNCH_KEY, 600.0);
        AddTutorial(second, again);
        Assert.Equal(GiftWait - 600f, again.TimeValue, 0.01f);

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
        var tutorial = AddTutorial(game, timer, dataKey: "FreeGiftTestPunch");
        Assert.Equal(GiftWait, timer.TimeValue, 0.01f);

        DataBindingManager.Set("FreeGiftTestPunch", 1800f);
        DataBindingManager.DataChanged("FreeGiftTestPunch");

        Assert.Equal(1800f, tutorial.value);
        Assert.Equal(GiftWait - 1800f, timer.TimeValue, 0.01f);
    }

    private static DateTimeTimer GiftTimer(bool ready)
    {
        var timer = new DateTimeTimer { Name = "Free Gift Test", preferenceKey = "FreeGiftTestTime", timeInSeconds = GiftWait };
        if (ready)
        {
            timer.StoredTime = Start.AddSeconds(-GiftWait);
        }

        return timer;
    }

    private static Entity Gift(string name) => (Entity)Key.GetKey(name)!;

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

        public void InvokeEvent(object? value) => texts.Add(value as string ?? string.Empty);
    }
}
