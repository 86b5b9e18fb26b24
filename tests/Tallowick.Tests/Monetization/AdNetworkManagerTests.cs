/*
 * Checks the ad manager from consent through loading, showing, closing and retrying, with a
 * scripted network that records the ads created and the threads they were created on. Start stores
 * consent and initialises, leaving one interstitial and two rewarded requests pending. Tests then
 * raise network events by hand; the manager's reactions, such as callbacks and replacement
 * requests, happen on the next host step, on the main thread. The later tests cover request
 * settings, the house video as a fallback and an interstitial placement that uses criteria.
 */
using Engine.Scenes;
using Tallowick.Monetization;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Monetization;

public sealed class AdNetworkManagerTests : IDisposable
{
    private readonly TestWorld test = new();
    private readonly ScriptedAdNetwork network = new();
    private readonly AdNetworkManager manager;
    /// <summary>
    /// Captured while the fixture is built on the test's thread. Reward answers and newly created
    /// ads are compared with it.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public AdNetworkManagerTests()
    {
        test.StartGame();
        // Consent is deliberately not stored here, so tests can begin before the player has
        // answered. The two rewarded ids give slots 0 and 1, and retries wait from 10 up to 40
        // seconds.
        manager = new AdNetworkManager
        {
            network = network,
            interstitialAdUnitId = "between-runs",
            rewardedAdUnitIds = ["reward-a", "reward-b"],
            retryDelay = 10,
            maxRetryDelay = 40,
        };
    }

    public void Dispose() => test.Dispose();

    private void Consent() => PersistentData.SetInt(GDPRDisclaimer.PREFS_KEY, 1);

    /// <summary>
    /// Consent comes first because Initialize does nothing lasting without a stored answer, which
    /// would leave the request lists empty.
    /// </summary>
    private void Start()
    {
        Consent();
        manager.Initialize();
    }

    [Fact]
    public void Nothing_is_requested_before_the_player_agrees_and_a_stored_answer_is_honoured_on_the_next_start()
    {
        manager.Initialize();
        Assert.False(manager.Initialized);
        Assert.Empty(network.Interstitials);

        var notice = test.World.CreateObject("Notice");
        var disclaimer = notice.AddComponent<GDPRDisclaimer>();
        disclaimer.adsManager = manager;
        // Several steps with no answer must neither close the notice nor start any request.
        test.Host.Step(2);
        Assert.True(notice.ActiveSelf);
        Assert.Empty(network.Interstitials);

        disclaimer.OnDeclineTerms();
        Assert.False(notice.ActiveSelf);
        Assert.Empty(network.Interstitials);
        // The fallback of -1 tells a stored refusal, 0, apart from no stored answer at all.
        Assert.Equal(0, PersistentData.GetInt(GDPRDisclaimer.PREFS_KEY, -1));

        // A later start after declining keeps the notice closed and the network off.
        var again = test.World.CreateObject("Notice Again").AddComponent<GDPRDisclaimer>();
        again.adsManager = manager;
        test.Host.Step(2);
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.False(manager.Initialized);

        var accepted = test.World.CreateObject("Notice Accepted").AddComponent<GDPRDisclaimer>();
        accepted.adsManager = manager;
        var onAccept = 0;
        accepted.onAcceptTerms.AddListener(() => onAccept++);
        // Accepting overrides the refusal stored earlier and initialises the manager within the
        // call, so no step is needed before the checks. One interstitial and one rewarded ad per
        // configured id are then requested.
        accepted.OnAcceptTerms();
        Assert.True(manager.Initialized);
        Assert.Equal(1, onAccept);
        Assert.Single(network.Interstitials);
        Assert.Equal(2, network.Rewarded.Count);

        // Withdrawing stops the network for the rest of the run.
        accepted.OnDeclineTerms();
        Assert.False(manager.Initialized);
        Assert.True(network.Interstitials[0].Destroyed);
    }

    [Fact]
    public void A_later_start_after_consent_initialises_at_once_without_the_notice()
    {
        Consent();
        var notice = test.World.CreateObject("Notice");
        var disclaimer = notice.AddComponent<GDPRDisclaimer>();
        disclaimer.adsManager = manager;
        // The notice finds the stored consent on its first step, closes itself and initialises the
        // manager. The count of 1 rules out a second initialisation.
        test.Host.Step();
        Assert.False(notice.ActiveSelf);
        Assert.True(manager.Initialized);
        Assert.Equal(1, network.Initializations);
    }

    [Fact]
    public void The_rewarded_slot_that_closed_is_reloaded_even_after_another_readiness_test()
    {
        Start();
        // Only slot 1 is loaded, so the show call has to pick it.
        network.Rewarded[1].FinishLoad();
        test.Host.Step();
        var answers = new List<bool>();
        manager.ShowRewardedAd(answers.Add);
        Assert.Equal(1, network.Rewarded[1].Shows);

        // Meanwhile the first slot loads and a button asks whether a video is ready.
        network.Rewarded[0].FinishLoad();
        // This readiness query moves the current index to slot 0 while slot 1 is still on screen.
        // The close handling must therefore remember which slot was shown; trusting the index
        // would replace the loaded ad in slot 0 and leave a used one in slot 1.
        Assert.True(manager.IsRewardedAdReady());
        Assert.Equal(0, manager.rewardedAdsIndex);

        network.Rewarded[1].Open();
        // Closed without a reward being earned, so the caller hears false.
        network.Rewarded[1].Close();
        test.Host.Step();

        // Two initial ads plus one replacement. The replacement sits in slot 1, and slot 0 keeps
        // its loaded ad.
        Assert.Equal(3, network.Rewarded.Count);
        Assert.Same(network.Rewarded[2], manager.rewardedAds![1]);
        Assert.Same(network.Rewarded[0], manager.rewardedAds![0]);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void A_reward_earned_then_closed_answers_true_once_on_the_main_thread()
    {
        Start();
        network.Rewarded[0].FinishLoad();
        test.Host.Step();
        var answers = new List<(bool Watched, int Thread)>();
        var watched = 0;
        AdsManager.OnRewardedVideoWatched += () => watched++;
        // The thread id is stored with the answer so the test can prove where the callback ran.
        manager.ShowRewardedAd(result => answers.Add((result, Environment.CurrentManagedThreadId)));

        network.Rewarded[0].Open();
        network.Rewarded[0].Earn();
        network.Rewarded[0].Close();
        // The events are only queued so far: there is no answer and no third ad until the host
        // steps.
        Assert.Empty(answers);
        Assert.Equal(2, network.Rewarded.Count);

        test.Host.Step();
        // Opening, earning and closing are handled in one step yet give a single answer, true.
        Assert.Equal([(true, mainThread)], answers);
        Assert.Equal(1, watched);
        Assert.Equal(3, network.Rewarded.Count);
        Assert.All(network.CreatingThreads, thread => Assert.Equal(mainThread, thread));
        Assert.False(manager.IsShowingFullScreen);
    }

    [Fact]
    public void A_show_that_fails_or_cannot_start_is_reported_to_its_caller()
    {
        Start();
        var answers = new List<bool>();
        // Nothing is loaded and no house video exists, so the caller hears false immediately,
        // without a step.
        manager.ShowRewardedAd(answers.Add);
        Assert.Equal([false], answers);

        network.Rewarded[0].FinishLoad();
        test.Host.Step();
        manager.ShowRewardedAd(answers.Add);
        // The ad had loaded but could not be shown. Its caller must still be answered, the screen
        // freed and the used slot requested again, which makes three rewarded ads.
        network.Rewarded[0].FailShow("The ad network refused the impression");
        test.Host.Step();
        Assert.Equal([false, false], answers);
        Assert.False(manager.IsShowingFullScreen);
        Assert.Equal(3, network.Rewarded.Count);

        // A failed interstitial show frees the screen and asks for the next one.
        network.Interstitials[0].FinishLoad();
        manager.ShowInterstitial();
        Assert.True(manager.IsShowingFullScreen);
        network.Interstitials[0].FailShow("gone");
        test.Host.Step();
        Assert.False(manager.IsShowingFullScreen);
        Assert.Equal(2, network.Interstitials.Count);
    }

    [Fact]
    public void Opening_pauses_the_game_audio_and_closing_resumes_it_and_requests_the_next_interstitial()
    {
        Start();
        var opened = 0;
        var closed = 0;
        AdNetworkManager.OnAdOpening += () => opened++;
        AdNetworkManager.OnAdClosed += () => closed++;
        network.Interstitials[0].FinishLoad();
        // Readiness holds straight after the load, before any step.
        Assert.True(manager.IsInterstitialReady());
        manager.ShowInterstitial();
        network.Interstitials[0].Open();
        test.Host.Step();
        Assert.True(test.World.Audio.Paused);

        network.Interstitials[0].Close();
        // The replacement is not created inside the close event. It waits for the step, which
        // keeps ad creation on the main thread.
        Assert.Single(network.Interstitials);
        test.Host.Step();
        Assert.False(test.World.Audio.Paused);
        Assert.Equal((1, 1), (opened, closed));
        Assert.Equal(2, network.Interstitials.Count);
        Assert.True(network.Interstitials[0].Destroyed);
        Assert.All(network.CreatingThreads, thread => Assert.Equal(mainThread, thread));
    }

    [Fact]
    public void An_offline_failed_load_waits_for_the_network_then_requests_once()
    {
        Start();
        network.IsReachable = false;
        network.Interstitials[0].FailLoad("Network unreachable");
        test.Host.Step();
        // 35 seconds covers three delays of 10, so a timer that ignored reachability would have
        // requested by now.
        test.Host.RunFor(35);
        Assert.Single(network.Interstitials);

        network.IsReachable = true;
        // Once the network is back, one more delay is enough for the request to go out.
        test.Host.RunFor(10.1);
        Assert.Equal(2, network.Interstitials.Count);
        // The new request stays pending, so a further minute must add none. A second one would
        // mean that the offline wait had left another retry running.
        test.Host.RunFor(60);
        Assert.Equal(2, network.Interstitials.Count);
    }

    [Fact]
    public void Failures_in_a_row_wait_longer_each_time_up_to_the_bound_and_a_load_resets_the_wait()
    {
        Start();
        // The delay doubles with the number of failures in a row: 10, 20, 40. The ninth would be
        // far beyond the maximum and is held at 40.
        Assert.Equal([10f, 20f, 40f, 40f], new[] { 1, 2, 3, 9 }.Select(manager.RetryDelayAfter));

        var times = new List<double>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var start = test.World.Time.RealtimeSinceStartup;
            var count = network.Interstitials.Count;
            // The newest interstitial is failed each time, and its replacement marks the end of
            // the wait. Rounding removes the small overshoot from stepping in frames.
            network.Interstitials[^1].FailLoad("No fill");
            test.Host.RunUntil(() => network.Interstitials.Count > count, 5000);
            times.Add(Math.Round(test.World.Time.RealtimeSinceStartup - start));
        }

        Assert.Equal([10d, 20d, 40d], times);
        network.Interstitials[^1].FinishLoad();
        test.Host.Step();
        var before = network.Interstitials.Count;
        // Three failures came before the successful load. Had the load not cleared that count,
        // this wait would be 40 seconds and no request would appear within 10.2.
        network.Interstitials[^1].FailLoad("No fill");
        test.Host.RunFor(10.2);
        Assert.Equal(before + 1, network.Interstitials.Count);
    }

    [Theory]
    [InlineData(AdContentRating.NA, null)]
    [InlineData(AdContentRating.PG, "PG")]
    public void Requests_carry_the_configured_devices_keywords_and_rating(AdContentRating rating, string? extra)
    {
        manager.testDevices = ["device-1", "device-2"];
        manager.targetingKeywords = ["winter", "gifts"];
        manager.childDirectedTreatment = true;
        manager.maxAdContentRating = rating;
        var request = manager.CreateAdRequest();
        Assert.Equal(["device-1", "device-2"], request.TestDevices);
        Assert.Equal(["winter", "gifts"], request.Keywords);
        Assert.True(request.TagForChildDirectedTreatment);
        // A rating of NA adds no entry, so the lookup gives null; PG is sent as text under the
        // rating key.
        Assert.Equal(extra, request.Extras.GetValueOrDefault(AdRequest.MAX_AD_CONTENT_RATING_KEY));
    }

    [Fact]
    public void The_house_video_counts_as_ready_only_when_it_has_an_entry()
    {
        Start();
        var video = test.World.CreateObject("House Video").AddComponent<OfflineVideoAds>();
        video.adMobManager = manager;
        video.offlineAdsData = new OfflineAdsData();
        test.Host.Step();
        // The video component is present but its data holds no entries, so it cannot serve as a
        // fallback.
        Assert.False(manager.IsInterstitialReady());
        Assert.False(manager.IsRewardedAdReady());

        video.offlineAdsData.offlineAdsInfo = [new OfflineAdsInfo { videoPath = "piece", videoLength = 5 }];
        Assert.True(manager.IsRewardedAdReady());
        // Ready with index -1 means that no network slot is loaded and the house video will
        // answer. It is shown as not skippable because a reward is at stake.
        Assert.Equal(-1, manager.rewardedAdsIndex);
        manager.ShowRewardedAd(_ => { });
        Assert.True(video.Showing);
        Assert.False(video.isSkippable);
    }

    [Fact]
    public void An_interstitial_placement_on_an_inactive_object_leaves_its_criteria_alone()
    {
        Start();
        network.Interstitials[0].FinishLoad();
        // Needs a Games count above 0, and the one increment satisfies it, so only the inactive
        // object can hold the ad back.
        var criteria = new AdsCriteria { criterias = [new Criteria { condition = new Condition { key = "Games", mode = ComparisonMode.GreaterThan, value = new DynamicValue(0) } }] };
        criteria.IncrementInt("Games");
        var placement = test.World.CreateObject("Placement").AddComponent<InterstitialAds>();
        placement.adManager = manager;
        placement.adsCriteria = criteria;
        // Time has to pass because the gap since the last ad must exceed the minimum.
        test.Host.RunFor(1);
        placement.SceneObject.SetActive(false);
        placement.TryStartVideoAds();
        Assert.Equal(0, network.Interstitials[0].Shows);
        // The refused attempt must not use up the count, or the player would have to earn the ad
        // again.
        Assert.Equal(1, criteria.data["Games"]);

        placement.SceneObject.SetActive(true);
        placement.TryStartVideoAds();
        Assert.Equal(1, network.Interstitials[0].Shows);
        // A successful show resets the criteria, which removes the counter from the data.
        Assert.DoesNotContain("Games", criteria.data.Keys);
    }
}
