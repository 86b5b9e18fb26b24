using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Tallowick.Assets;
using Tallowick.Audio;

namespace Tallowick.Monetization;

/// <summary>
/// Talks to the ad network: starts it once the player has agreed to advertising, keeps one interstitial
/// and one rewarded ad per rewarded ad unit loaded in the background, shows them on request, reloads
/// them after every use and retries failed loads once the network is reachable, waiting longer after
/// each failure in a row. With no network ad ready a request goes to the house video
/// (<see cref="ShowOffineVideoAds"/>). The network's events arrive on a worker thread; everything they
/// change is changed on the main thread through the <see cref="Dispatcher"/>.
/// </summary>
public sealed class AdNetworkManager : AdsManager
{
    public const int DEFAULT_RETRY_DELAY = 60;
    public const int DEFAULT_MAX_RETRY_DELAY = 900;
    private static readonly object InterstitialRetryKey = new();

    /// <summary>Device identifiers registered as test devices on every request.</summary>
    public string[] testDevices = [];

    /// <summary>The application's identifier at the ad network.</summary>
    public string appId = string.Empty;

    /// <summary>The interstitial ad unit; empty turns interstitials from the network off.</summary>
    public string interstitialAdUnitId = string.Empty;

    /// <summary>The rewarded ad units: one rewarded ad slot each.</summary>
    public string[] rewardedAdUnitIds = [];

    /// <summary>Keywords added to every request.</summary>
    public string[] targetingKeywords = [];

    public AdContentRating maxAdContentRating = AdContentRating.NA;

    public bool childDirectedTreatment;

    /// <summary>Seconds to wait before reloading after a failed load.</summary>
    public int retryDelay = DEFAULT_RETRY_DELAY;

    /// <summary>The longest wait between retries: each failure in a row doubles the wait up to this.</summary>
    public int maxRetryDelay = DEFAULT_MAX_RETRY_DELAY;

    public InterstitialAd? interstitial;

    public RewardedAd?[]? rewardedAds;

    /// <summary>The slot the last readiness test chose; -1 when none was ready.</summary>
    public int rewardedAdsIndex;

    /// <summary>The ad network; set by the game before the player agrees to advertising. Null plays house ads only.</summary>
    public IAdNetwork? network;

    private readonly Dictionary<object, int> failuresInARow = [];
    private readonly HashSet<object> retriesPending = [];
    private object[] rewardedRetryKeys = [];
    private bool audioPaused;
    private bool adOpen;
    private bool fullScreenShowing;

    static AdNetworkManager()
    {
        SingletonStates.Register(static () =>
        {
            ShowOffineVideoAds = null;
            OfflineVideoAdsAvailable = null;
            OnAdOpening = null;
            OnAdClosed = null;
        });
    }

    /// <summary>The house video that stands in when no network ad is ready; the argument says whether it may be skipped.</summary>
    public static event Action<bool>? ShowOffineVideoAds;

    /// <summary>Asked before the house video is offered: true when it has something to show.</summary>
    public static event Func<bool>? OfflineVideoAdsAvailable;

    /// <summary>A full-screen advertisement opened (game audio is paused).</summary>
    public static event Action? OnAdOpening;

    /// <summary>A full-screen advertisement closed (game audio resumes).</summary>
    public static event Action? OnAdClosed;

    /// <summary>True while a full-screen advertisement is on screen.</summary>
    public bool IsShowingFullScreen => fullScreenShowing;

    /// <summary>True when a house video is subscribed and has an entry to show.</summary>
    public static bool HasOfflineFallback()
    {
        if (ShowOffineVideoAds is null || OfflineVideoAdsAvailable is not { } available)
        {
            return false;
        }

        foreach (var answer in available.GetInvocationList())
        {
            if (((Func<bool>)answer)())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts the network and the first loads; does nothing before the player agreed to advertising.</summary>
    public override void Initialize()
    {
        if (Initialized)
        {
            return;
        }

        if (!GDPRDisclaimer.ConsentGiven)
        {
            Log.Info("Advertising waits for the player's consent.");
            return;
        }

        network?.Initialize(appId, null);
        Initialized = true;
        InvokeOnInitialized();
        RequestInterstitial();
        rewardedAds = new RewardedAd?[rewardedAdUnitIds.Length];
        rewardedRetryKeys = new object[rewardedAds.Length];
        for (var i = 0; i < rewardedRetryKeys.Length; i++)
        {
            rewardedRetryKeys[i] = new object();
        }

        for (var i = 0; i < rewardedAds.Length; i++)
        {
            RequestRewardedAd(i);
        }
    }

    /// <summary>The player withdrew consent: loaded ads are dropped and nothing more is requested this run.</summary>
    public void Shutdown()
    {
        Initialized = false;
        interstitial?.Destroy();
        interstitial = null;
        if (rewardedAds is not null)
        {
            for (var i = 0; i < rewardedAds.Length; i++)
            {
                rewardedAds[i]?.Destroy();
            }
        }

        rewardedAds = null;
        retriesPending.Clear();
        failuresInARow.Clear();
    }

    public AdRequest CreateAdRequest()
    {
        var builder = new AdRequestBuilder();
        for (var i = 0; i < testDevices.Length; i++)
        {
            builder.AddTestDevice(testDevices[i]);
        }

        for (var i = 0; i < targetingKeywords.Length; i++)
        {
            builder.AddKeyword(targetingKeywords[i]);
        }

        if (childDirectedTreatment)
        {
            builder.TagForChildDirectedTreatment(true);
        }

        if (maxAdContentRating != AdContentRating.NA)
        {
            builder.AddExtra(AdRequest.MAX_AD_CONTENT_RATING_KEY, maxAdContentRating.ToString());
        }

        return builder.Build();
    }

    public void RequestInterstitial()
    {
        if (interstitial is not null)
        {
            interstitial.Destroy();
            interstitial = null;
        }

        if (interstitialAdUnitId.Length == 0 || network is null || !Initialized)
        {
            return;
        }

        var ad = network.CreateInterstitial(interstitialAdUnitId);
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        ad.OnAdFailedToShow += HandleOnAdFailedToShow;
        interstitial = ad;
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestRewardedAd(int index)
    {
        if (rewardedAds is null || index < 0 || index >= rewardedAds.Length || index >= rewardedAdUnitIds.Length)
        {
            return;
        }

        var unit = rewardedAdUnitIds[index];
        if (unit.Length == 0 || network is null || !Initialized)
        {
            return;
        }

        rewardedAds[index]?.Destroy();
        var ad = network.CreateRewarded(unit);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        rewardedAds[index] = ad;
        ad.LoadAd(CreateAdRequest());
    }

    public override bool IsInterstitialReady() => interstitial?.IsLoaded() == true || HasOfflineFallback();

    public override bool IsRewardedAdReady()
    {
        if (rewardedAds is not null)
        {
            for (var i = 0; i < rewardedAds.Length; i++)
            {
                if (rewardedAds[i] is { } ad && ad.IsLoaded())
                {
                    rewardedAdsIndex = i;
                    return true;
                }
            }
        }

        rewardedAdsIndex = -1;
        return HasOfflineFallback();
    }

    public override void ShowInterstitial()
    {
        if (fullScreenShowing)
        {
            return;
        }

        if (interstitial is { } ad && ad.IsLoaded())
        {
            fullScreenShowing = true;
            ad.Show();
        }
        else if (HasOfflineFallback())
        {
            fullScreenShowing = true;
            ShowOffineVideoAds?.Invoke(true);
        }
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onCompleteCallback"/> later gets true once if it was watched
    /// to the end, else false once, also when nothing could be shown at all.
    /// </summary>
    public override void ShowRewardedAd(Action<bool>? onCompleteCallback)
    {
        if (fullScreenShowing || !IsRewardedAdReady())
        {
            onCompleteCallback?.Invoke(false);
            return;
        }

        rewardedAdCallback = onCompleteCallback;
        fullScreenShowing = true;
        if (rewardedAdsIndex >= 0 && rewardedAds?[rewardedAdsIndex] is { } ad)
        {
            ad.Show();
        }
        else
        {
            // A rewarded video must not be skippable.
            ShowOffineVideoAds?.Invoke(false);
        }
    }

    /// <summary>The house video started.</summary>
    public void OnOfflineAdOpened() => Opened();

    /// <summary>A skippable house video (standing in for an interstitial) closed.</summary>
    public void OnOfflineInterstitialClosed() => Closed();

    /// <summary>A house rewarded video was watched to the end.</summary>
    public void OnOfflineRewardEarned() => Earned();

    /// <summary>A house rewarded video closed (after the reward, or left early).</summary>
    public void OnOfflineRewardedClosed() => RewardedClosed();

    /// <summary>The house video could not show anything; the caller hears of it as an ad not watched.</summary>
    public void OnOfflineAdFailed()
    {
        Closed();
        AnswerRewarded(false);
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        testDevices = [.. reader.GetStrings(nameof(testDevices))];
        appId = reader.GetString(nameof(appId), appId);
        interstitialAdUnitId = reader.GetString(nameof(interstitialAdUnitId), interstitialAdUnitId);
        rewardedAdUnitIds = [.. reader.GetStrings(nameof(rewardedAdUnitIds))];
        targetingKeywords = [.. reader.GetStrings(nameof(targetingKeywords))];
        maxAdContentRating = reader.GetEnum(nameof(maxAdContentRating), maxAdContentRating);
        childDirectedTreatment = reader.GetBool(nameof(childDirectedTreatment), childDirectedTreatment);
        retryDelay = reader.GetInt(nameof(retryDelay), retryDelay);
        maxRetryDelay = reader.GetInt(nameof(maxRetryDelay), maxRetryDelay);
        if (retryDelay < 1 || maxRetryDelay < retryDelay)
        {
            throw reader.Fail("retryDelay must be at least 1 and maxRetryDelay at least retryDelay.");
        }
    }

    public override void OnLoaded()
    {
        base.OnLoaded();
        interstitial = null;
        rewardedAds = null;
        rewardedAdsIndex = 0;
        failuresInARow.Clear();
        retriesPending.Clear();
        audioPaused = false;
        adOpen = false;
        fullScreenShowing = false;
    }

    /// <summary>Seconds before the next retry after <paramref name="failures"/> failures in a row.</summary>
    public float RetryDelayAfter(int failures)
    {
        var delay = (double)retryDelay;
        for (var i = 1; i < failures && delay < maxRetryDelay; i++)
        {
            delay *= 2;
        }

        return (float)Math.Min(delay, maxRetryDelay);
    }

    private static void OnMainThread(Action action)
    {
        if (Dispatcher.Instance is { } dispatcher)
        {
            dispatcher.InvokeAsync(action);
        }
    }

    private void Debug(string message)
    {
        if (debug)
        {
            Log.Info(message);
        }
    }

    private void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        Debug("HandleAdLoaded event received");
        OnMainThread(() => LoadSucceeded(InterstitialRetryKey));
    }

    private void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        Debug("HandleFailedToReceiveAd event received with message: " + args.Message);
        OnMainThread(() =>
        {
            if (ReferenceEquals(sender, interstitial))
            {
                ScheduleRetry(InterstitialRetryKey, RequestInterstitial);
            }
        });
    }

    private void HandleOnAdOpened(object? sender, EventArgs args)
    {
        Debug("HandleAdOpened event received");
        OnMainThread(Opened);
    }

    private void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Debug("HandleAdClosed event received");
        OnMainThread(() =>
        {
            Closed();
            RequestInterstitial();
        });
    }

    private void HandleOnAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Debug("HandleAdFailedToShow event received with message: " + args.Message);
        OnMainThread(() =>
        {
            Closed();
            RequestInterstitial();
        });
    }

    private void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Debug("HandleAdLeavingApplication event received");

    private void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        Debug("HandleAdLoaded event received");
        OnMainThread(() =>
        {
            var slot = SlotOf(sender);
            if (slot >= 0)
            {
                LoadSucceeded(rewardedRetryKeys[slot]);
            }
        });
    }

    private void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        Debug("HandleRewardedAdFailedToLoad event received with message: " + args.Message);
        OnMainThread(() =>
        {
            var slot = SlotOf(sender);
            if (slot >= 0)
            {
                ScheduleRetry(rewardedRetryKeys[slot], () => RequestRewardedAd(slot));
            }
        });
    }

    private void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        Debug("HandleAdOpened event received");
        OnMainThread(Opened);
    }

    private void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Debug("HandleRewardedAdFailedToShow event received with message: " + args.Message);
        OnMainThread(() =>
        {
            Closed();
            AnswerRewarded(false);
            var slot = SlotOf(sender);
            if (slot >= 0)
            {
                RequestRewardedAd(slot);
            }
        });
    }

    private void HandleUserEarnedReward(object? sender, EventArgs args)
    {
        Debug("HandleRewardedAdRewarded event received");
        OnMainThread(Earned);
    }

    private void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        OnMainThread(() =>
        {
            // The slot is the one that closed, not whichever the last readiness test picked.
            var slot = SlotOf(sender);
            Debug("HandleRewardedAdOnAdClosed event received " + slot);
            if (slot >= 0)
            {
                RequestRewardedAd(slot);
            }

            RewardedClosed();
        });
    }

    private int SlotOf(object? sender)
    {
        if (rewardedAds is null || sender is null)
        {
            return -1;
        }

        for (var i = 0; i < rewardedAds.Length; i++)
        {
            if (ReferenceEquals(rewardedAds[i], sender))
            {
                return i;
            }
        }

        return -1;
    }

    private void Opened()
    {
        fullScreenShowing = true;
        adOpen = true;
        if (!audioPaused && GameWorld.Current is { } world)
        {
            audioPaused = true;
            AudioPause.Acquire(world);
        }

        OnAdOpening?.Invoke();
    }

    private void Closed()
    {
        fullScreenShowing = false;
        if (audioPaused && GameWorld.Current is { } world)
        {
            audioPaused = false;
            AudioPause.Release(world);
        }

        if (adOpen)
        {
            adOpen = false;
            OnAdClosed?.Invoke();
        }
    }

    private void Earned()
    {
        AnswerRewarded(true);
        InvokeOnRewardedVideoWatched();
    }

    private void RewardedClosed()
    {
        Closed();
        AnswerRewarded(false);
    }

    private void AnswerRewarded(bool watched)
    {
        var callback = rewardedAdCallback;
        rewardedAdCallback = null;
        callback?.Invoke(watched);
    }

    /// <summary>
    /// Loads again later for <paramref name="key"/> (an ad slot, a banner, a native loader): after
    /// <see cref="retryDelay"/> seconds of real time, doubled for every failure in a row up to
    /// <see cref="maxRetryDelay"/>, and not before the network is reachable. One retry per key waits at a time.
    /// </summary>
    public void ScheduleRetry(object key, Action request)
    {
        if (!Initialized || !retriesPending.Add(key))
        {
            return;
        }

        var failures = failuresInARow.GetValueOrDefault(key) + 1;
        failuresInARow[key] = failures;
        if (ApplicationManager.Instance is not { } host)
        {
            retriesPending.Remove(key);
            return;
        }

        host.StartRoutine(RetryLater(key, request, RetryDelayAfter(failures)));
    }

    /// <summary>A load for <paramref name="key"/> succeeded: the next failure waits the shortest time again.</summary>
    public void LoadSucceeded(object key) => failuresInARow.Remove(key);

    /// <summary>Failures in a row for <paramref name="key"/>.</summary>
    public int FailuresInARow(object key) => failuresInARow.GetValueOrDefault(key);

    /// <summary>Failed loads in a row of the interstitial.</summary>
    public int InterstitialFailuresInARow => FailuresInARow(InterstitialRetryKey);

    /// <summary>Failed loads in a row of rewarded slot <paramref name="slot"/>.</summary>
    public int RewardedFailuresInARow(int slot) => slot >= 0 && slot < rewardedRetryKeys.Length ? FailuresInARow(rewardedRetryKeys[slot]) : 0;

    /// <summary>Waits, and while the network is unreachable waits again, then loads once.</summary>
    private IEnumerator RetryLater(object key, Action request, float delay)
    {
        do
        {
            yield return Wait.RealSeconds(delay);
        }
        while (Initialized && network is { IsReachable: false });

        retriesPending.Remove(key);
        if (Initialized)
        {
            request();
        }
    }
}
