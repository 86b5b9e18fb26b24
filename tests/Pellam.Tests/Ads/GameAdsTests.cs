/*
 * Plays the real game scene without a window and follows advertisements from consent to payment,
 * against a live ad service, a dead one or none. Game builds the world and connects the ads, after
 * which tests accept the notice, end runs through the global fail event and press the real
 * buttons. Two clocks are involved: RunFor advances game time for videos, pauses and retry delays,
 * while Until also lets real time pass for the network. Coins, the surface's state and the
 * service's counts show the result.
 */
using Engine.UI;
using Pellam.Tests.Game;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Events;
using Tallowick.Monetization;

namespace Pellam.Tests.Ads;

/// <summary>The game's advertisements end to end: the real game scene headless, against the real service or without one.</summary>
public sealed class GameAdsTests
{
    /// <summary>Real seconds the service may take to answer a load.</summary>
    private const double NetworkSeconds = 15;

    /// <summary>The game scene with the ad network at <paramref name="service"/>, as the program hands it over.</summary>
    private static GameSceneWorld Game(Uri? service)
    {
        var game = new GameSceneWorld();
        // A test world starts with the framework's statics cleared, the address among them.
        BackendManager.ServiceAddress = service;
        GameAds.Connect(AdSurface.Current!);
        return game;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, giving the network real time between them.</summary>
    private static bool Until(GameSceneWorld game, Func<bool> condition, double seconds = NetworkSeconds)
    {
        // The limit is in real time, however many frames fit into it. The condition is checked
        // before each step and once more after the deadline, so a change made by the last frame
        // still counts.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            game.Host.Step();
            Thread.Sleep(2);
        }

        return condition();
    }

    private static RunAds Ads(GameSceneWorld game) => game.World.FindObjectOfType<RunAds>()!;

    private static AdSurface Surface => AdSurface.Current!;

    /// <summary>
    /// Raises the same event a failed throw ends a run with, so callers step a frame before they
    /// look at the end screen.
    /// </summary>
    private static void EndRun() => GameTestWorld.Asset<GlobalEvent>("(Game) Fail").InvokeGlobal();

    private static Button RewardButton(GameSceneWorld game) => Ads(game).rewardButton!.GetComponent<Button>()!;

    [Fact]
    public async Task A_rewarded_video_from_the_network_pays_its_coins_once_after_it_ran_to_the_end()
    {
        await using var service = await AdService.StartAsync();
        using var game = Game(service.BaseAddress);
        var manager = GameAds.Manager!;
        var coins = game.Director.coins!;
        Surface.consent!.OnAcceptTerms();
        // The slots may not exist yet, so the null-conditional calls compared with true read a
        // missing ad as one that is not loaded.
        Assert.True(Until(game, () => manager.rewardedAds?[0]?.IsLoaded() == true), "no rewarded ad loaded");

        EndRun();
        game.Host.Step();
        Assert.True(Ads(game).rewardButton!.ActiveSelf);
        var before = coins.Value;
        RewardButton(game).Press();
        Assert.True(Until(game, () => Surface.fullScreen!.Showing), "the rewarded ad did not open");
        Assert.True(Until(game, () => game.World.Audio.Paused), "the game's audio was not paused");

        // After 4 seconds the video cannot be closed and nothing is paid. After 9 seconds in all
        // it can be closed, and the coins follow only once it has been.
        game.Host.RunFor(4);
        Assert.False(Surface.fullScreen!.CanClose);
        Assert.Equal(before, coins.Value);
        game.Host.RunFor(5);
        Assert.True(Surface.fullScreen.CanClose);
        Surface.fullScreen.Close();
        Assert.True(Until(game, () => coins.Value == before + GameAds.REWARD_COINS), "the reward was not paid");
        // Two more seconds would bring a second payment to light, which the exact comparison below
        // would catch.
        game.Host.RunFor(2);

        Assert.Equal(before + GameAds.REWARD_COINS, coins.Value);
        Assert.Equal(1, Ads(game).RewardsGranted);
        Assert.False(Ads(game).rewardButton!.ActiveSelf);
        Assert.False(game.World.Audio.Paused);
        Assert.Equal(1, ((IntProfileValue)Key.GetKey("(Ads) Rewarded Watched")!).CurrentValue);
        // A shown ad is used up, so the manager has to fill the slot again by itself.
        Assert.True(Until(game, () => manager.rewardedAds?[0]?.IsLoaded() == true), "the used slot was not loaded again");
        Assert.Equal(1, (await service.CountsAsync("pellam-coins-reward")).Impressions);
    }

    [Fact]
    public async Task A_rewarded_video_the_network_refuses_to_show_pays_nothing_and_the_offer_stays()
    {
        // The load still succeeds with this setting. The refusal comes only when the ad is about
        // to be shown.
        await using var service = await AdService.StartAsync(new { units = new Dictionary<string, object> { ["pellam-coins-reward"] = new { showFailureRate = 1.0 } } });
        using var game = Game(service.BaseAddress);
        var manager = GameAds.Manager!;
        var coins = game.Director.coins!;
        Surface.consent!.OnAcceptTerms();
        Assert.True(Until(game, () => manager.rewardedAds?[0]?.IsLoaded() == true), "no rewarded ad loaded");

        EndRun();
        game.Host.Step();
        var before = coins.Value;
        RewardButton(game).Press();
        Assert.True(Until(game, () => !manager.IsShowingFullScreen), "the failed show was never reported");
        // Ten seconds is longer than the video would have run, so a payment made by mistake would
        // have arrived by now.
        game.Host.RunFor(10);

        Assert.Equal(before, coins.Value);
        Assert.False(Surface.fullScreen!.Showing);
        Assert.False(game.World.Audio.Paused);
        // The house video still stands ready, so the offer stays up.
        Assert.True(Ads(game).rewardButton!.ActiveSelf);
    }

    [Fact]
    public async Task A_rewarded_load_that_times_out_leaves_the_house_video_to_stand_in_and_is_retried()
    {
        await using var service = await AdService.StartAsync(new { units = new Dictionary<string, object> { ["pellam-coins-reward"] = new { loadDelayMs = 2000 } } });
        using var game = Game(service.BaseAddress);
        var manager = GameAds.Manager!;
        ((AdNetworkClient)manager.network!).LoadTimeout = TimeSpan.FromMilliseconds(300);
        // Consent starts the loading, so the shorter timeout has to be in place before it.
        Surface.consent!.OnAcceptTerms();
        Assert.True(Until(game, () => manager.RewardedFailuresInARow(0) == 1), "the slow load did not time out");
        // A slow answer counts as a failure of the slot, not as a lost network. The house video
        // therefore stands in even though the service is reachable.
        Assert.True(manager.network!.IsReachable);

        EndRun();
        game.Host.Step();
        Assert.True(Ads(game).rewardButton!.ActiveSelf);
        RewardButton(game).Press();
        Assert.True(Surface.houseVideo!.Showing);
        Assert.False(Surface.fullScreen!.Showing);
        // Closing early only brings up the warning, and SkipVideo is what actually leaves the
        // video.
        Surface.houseVideo.Close();
        Surface.houseVideo.SkipVideo();

        // The slot is asked for again after the retry delay, and times out again.
        Assert.Equal(1, manager.RewardedFailuresInARow(0));
        // The delay runs in game time and is passed with one second to spare. The second timeout
        // then needs real time, which Until provides.
        game.Host.RunFor(manager.RetryDelayAfter(1) + 1);
        Assert.True(Until(game, () => manager.RewardedFailuresInARow(0) == 2), "the timed-out slot was not retried");
    }

    [Fact]
    public async Task Interstitials_come_between_runs_as_the_players_tier_allows_and_never_after_no_ads()
    {
        await using var service = await AdService.StartAsync();
        using var game = Game(service.BaseAddress);
        var manager = GameAds.Manager!;
        Surface.consent!.OnAcceptTerms();
        Assert.True(Until(game, () => manager.interstitial?.IsLoaded() == true), "no interstitial loaded");
        var screens = game.Director.screens!;

        // Asks the service itself how many interstitials were shown, so the count does not rest on
        // the game's own bookkeeping.
        int Shown() => (int)service.CountsAsync("pellam-between-runs").GetAwaiter().GetResult().Impressions;

        // Ends a run, retries, and gives an ad up to one real second to open. The result of Until
        // is ignored because some callers expect an ad and others expect none.
        void BetweenRuns()
        {
            EndRun();
            game.Host.Step();
            screens.onRetry.Invoke();
            Until(game, () => Surface.fullScreen!.Showing, 1);
        }

        // Waits until the ad can be closed, closes it and requires the next one to load. Without
        // that, a later run without an ad could simply mean that none was ready.
        void CloseAd()
        {
            game.Host.RunFor(6);
            Surface.fullScreen!.Close();
            Assert.True(Until(game, () => manager.interstitial?.IsLoaded() == true), "the next interstitial did not load");
        }

        // Standard: every second run, and not within 90 s of the last ad (or of the start).
        BetweenRuns();
        // The second run is due by count but comes too soon after the start. Once 91 seconds have
        // passed the third run shows the ad, so the one held back by the clock is not lost.
        BetweenRuns();
        Assert.False(Surface.fullScreen!.Showing);
        game.Host.RunFor(91);
        BetweenRuns();
        Assert.True(Surface.fullScreen.Showing);
        CloseAd();
        Assert.Equal(1, Shown());

        // Five rewarded videos make a supporter: every fourth run, 3 minutes apart.
        ((IntProfileValue)Key.GetKey("(Ads) Rewarded Watched")!).CurrentValue = 5;
        // After 100 seconds and two runs both limits are still unmet. Another 90 seconds make 190,
        // past the 3 minutes, and the next two runs bring the count to four.
        game.Host.RunFor(100);
        BetweenRuns();
        BetweenRuns();
        Assert.False(Surface.fullScreen.Showing);
        game.Host.RunFor(90);
        BetweenRuns();
        BetweenRuns();
        Assert.True(Surface.fullScreen.Showing);
        CloseAd();

        // "No ads": nothing, however long and however many runs.
        GameAds.NoAds!.CurrentValue = true;
        // 400 seconds and five runs exceed the limits of both tiers, so only the purchase can be
        // holding the ads back.
        game.Host.RunFor(400);
        for (var i = 0; i < 5; i++)
        {
            BetweenRuns();
        }

        Assert.False(Surface.fullScreen.Showing);
        Assert.False(Ads(game).rewardButton!.ActiveSelf);
        // The purchase also removes the network's banner, the house banner and the rewarded offer,
        // not just the interstitials.
        Assert.Null(Surface.BannerScreenRect);
        Assert.False(Ads(game).banner!.offlineAdsObject!.ActiveSelf);
        Assert.Equal(2, Shown());
    }

    [Fact]
    public async Task With_the_service_unreachable_the_house_ads_stand_in_and_a_rewarded_one_pays_only_when_watched()
    {
        // Starting and then disposing a service yields a well-formed address at which nothing
        // answers any more.
        var service = await AdService.StartAsync();
        var address = service.BaseAddress;
        await service.DisposeAsync();
        using var game = Game(address);
        var manager = GameAds.Manager!;
        var coins = game.Director.coins!;
        Surface.consent!.OnAcceptTerms();
        // The pattern is also false while the network is still null, so this waits for a real
        // failed attempt.
        Assert.True(Until(game, () => manager.network is { IsReachable: false }), "the dead service was not noticed");

        EndRun();
        game.Host.Step();
        var house = Ads(game).banner!.offlineAdsObject!;
        Assert.True(house.ActiveSelf, "no house banner");
        Assert.Null(Surface.BannerScreenRect);
        Assert.True(Ads(game).rewardButton!.ActiveSelf);

        var before = coins.Value;
        RewardButton(game).Press();
        var video = Surface.houseVideo!;
        Assert.True(video.Showing);
        Assert.False(video.isSkippable);
        game.Host.RunFor(2);
        video.Close();
        // Closing a video that cannot be skipped opens a warning and does not end it. KeepWatching
        // carries on to the end card, where Close leaves and the coins are paid.
        Assert.True(video.skipWarningPopup!.ActiveSelf);
        video.KeepWatching();
        game.Host.RunFor(5);
        Assert.True(video.EndCardShowing);
        video.Close();
        game.Host.Step();
        Assert.Equal(before + GameAds.REWARD_COINS, coins.Value);

        // Leaving the next one early pays nothing.
        EndRun();
        game.Host.Step();
        RewardButton(game).Press();
        game.Host.RunFor(1);
        video.Close();
        video.SkipVideo();
        game.Host.Step();
        // Still one reward above the starting amount: the first video paid and the abandoned one
        // did not.
        Assert.Equal(before + GameAds.REWARD_COINS, coins.Value);
        Assert.False(video.Showing);
    }

    [Fact]
    public void Before_the_player_answers_the_notice_nothing_is_requested_and_the_notice_comes_at_the_first_end_of_a_run()
    {
        // No service is started, because the test is about requests that must not be made.
        using var game = Game(new Uri("http://127.0.0.1:9/"));
        var manager = GameAds.Manager!;
        game.Host.Step(30);
        Assert.False(manager.Initialized);
        Assert.Null(manager.interstitial);
        // The notice stays hidden during play and appears only with the first end of a run.
        Assert.False(Surface.consent!.notice!.ActiveSelf);

        EndRun();
        game.Host.Step();
        Assert.True(Surface.consent.notice.ActiveSelf);
        Assert.Null(manager.interstitial);

        Surface.consent.OnDeclineTerms();
        Assert.False(Surface.consent.notice.ActiveSelf);
        EndRun();
        game.Host.Step();
        // Declining is an answer too, so the next end of a run does not ask again.
        Assert.False(Surface.consent.notice.ActiveSelf);
        Assert.Null(manager.interstitial);
        // House ads need no network and still show.
        Assert.True(Ads(game).banner!.offlineAdsObject!.ActiveSelf);
    }
}
