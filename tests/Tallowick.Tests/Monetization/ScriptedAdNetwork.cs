/*
 * Stands in for the ad library in tests: the network object creates ads and keeps each one in a
 * list, where the test picks it up and drives it. Loading and showing only count calls and set
 * flags, and nothing completes by itself, so a test must call FinishLoad, FailLoad, Open, Close or
 * a similar method to move an ad on. Those methods go through OnWorker, which raises the event on
 * a new thread and returns when that thread has ended. Code that reacts to ad events is thereby
 * exercised off the test's thread, yet in a fixed order.
 */
using Tallowick.Monetization;

namespace Tallowick.Tests.Monetization;

/// <summary>
/// An ad network the test drives: it records what the manager asks for, and raises each ad's events on a
/// worker thread when told, as a real network's library would.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    /// <summary>
    /// Nothing in this class reads the flag: the Create methods still hand out ads while it is
    /// false, so holding back is up to the caller.
    /// </summary>
    public bool IsReachable { get; set; } = true;

    /// <summary>
    /// Kept in creation order, and destroyed ads stay, so the last entry is the newest one.
    /// </summary>
    public List<ScriptedInterstitial> Interstitials { get; } = [];

    public List<ScriptedRewarded> Rewarded { get; } = [];

    public List<ScriptedBanner> Banners { get; } = [];

    public List<ScriptedNativeLoader> NativeLoaders { get; } = [];

    /// <summary>Threads the manager created ads on.</summary>
    public List<int> CreatingThreads { get; } = [];

    public int Initializations { get; private set; }

    public void Initialize(string appId, Action? onInitialized)
    {
        Initializations++;
        // Runs on the caller's thread before Initialize returns, unlike the ad events, which
        // arrive from a worker.
        onInitialized?.Invoke();
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        // Noted for interstitial and rewarded ads only; banners and native loaders leave no entry
        // here.
        CreatingThreads.Add(Environment.CurrentManagedThreadId);
        var ad = new ScriptedInterstitial(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public RewardedAd CreateRewarded(string adUnitId)
    {
        CreatingThreads.Add(Environment.CurrentManagedThreadId);
        var ad = new ScriptedRewarded(adUnitId);
        Rewarded.Add(ad);
        return ad;
    }

    public BannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position)
    {
        var banner = new ScriptedBanner(adUnitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public NativeAdLoader CreateNativeLoader(string adUnitId)
    {
        var loader = new ScriptedNativeLoader(adUnitId);
        NativeLoaders.Add(loader);
        return loader;
    }

    /// <summary>Runs <paramref name="raise"/> on a thread of its own and waits for it (a task could run inline here).</summary>
    public static void OnWorker(Action raise)
    {
        var worker = new Thread(() => raise());
        worker.Start();
        // Blocks the caller until the worker ends, so a handler that waits for the calling thread
        // would hang here.
        worker.Join();
    }
}

public sealed class ScriptedInterstitial(string adUnitId) : InterstitialAd(adUnitId)
{
    public int Loads { get; private set; }

    public bool Loaded { get; set; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public AdRequest? LastRequest { get; private set; }

    public override void LoadAd(AdRequest request)
    {
        // Loaded stays false after this; the test ends the request with FinishLoad or FailLoad.
        Loads++;
        LastRequest = request;
    }

    /// <summary>
    /// Destroyed wins: a load that finishes after Destroy sets Loaded, but the ad still reports
    /// that it is not ready.
    /// </summary>
    public override bool IsLoaded() => Loaded && !Destroyed;

    public override void Show()
    {
        Shows++;
        // One load serves one show, so another FinishLoad is needed before the ad is ready again.
        Loaded = false;
    }

    public override void Destroy() => Destroyed = true;

    public void FinishLoad() => ScriptedAdNetwork.OnWorker(() =>
    {
        // Set before the event, so a handler that asks IsLoaded already gets true.
        Loaded = true;
        RaiseLoaded();
    });

    public void FailLoad(string message) => ScriptedAdNetwork.OnWorker(() => RaiseFailedToLoad(message));

    public void Open() => ScriptedAdNetwork.OnWorker(RaiseOpening);

    public void Close() => ScriptedAdNetwork.OnWorker(RaiseClosed);

    public void FailShow(string message) => ScriptedAdNetwork.OnWorker(() => RaiseFailedToShow(message));
}

public sealed class ScriptedRewarded(string adUnitId) : RewardedAd(adUnitId)
{
    public int Loads { get; private set; }

    public bool Loaded { get; set; }

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public override void LoadAd(AdRequest request) => Loads++;

    public override bool IsLoaded() => Loaded && !Destroyed;

    public override void Show()
    {
        Shows++;
        Loaded = false;
    }

    public override void Destroy() => Destroyed = true;

    public void FinishLoad() => ScriptedAdNetwork.OnWorker(() =>
    {
        Loaded = true;
        RaiseLoaded();
    });

    public void FailLoad(string message) => ScriptedAdNetwork.OnWorker(() => RaiseFailedToLoad(message));

    public void Open() => ScriptedAdNetwork.OnWorker(RaiseOpening);

    /// <summary>
    /// Separate from Close, so a test chooses whether the reward comes before closing, after it or
    /// not at all.
    /// </summary>
    public void Earn() => ScriptedAdNetwork.OnWorker(RaiseUserEarnedReward);

    public void Close() => ScriptedAdNetwork.OnWorker(RaiseClosed);

    public void FailShow(string message) => ScriptedAdNetwork.OnWorker(() => RaiseFailedToShow(message));
}

public sealed class ScriptedBanner(string adUnitId, BannerSize size, AdPosition position) : BannerView(adUnitId, size, position)
{
    public bool Visible { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>
    /// Leaves no trace; the outcome comes from FinishLoad or FailLoad.
    /// </summary>
    public override void LoadAd(AdRequest request)
    {
    }

    public override void Show() => Visible = true;

    public override void Hide() => Visible = false;

    public override void Destroy()
    {
        Destroyed = true;
        Visible = false;
    }

    public override float GetHeightInPixels() => 50f;

    public void FinishLoad() => ScriptedAdNetwork.OnWorker(RaiseLoaded);

    public void FailLoad(string message) => ScriptedAdNetwork.OnWorker(() => RaiseFailedToLoad(message));
}

public sealed class ScriptedNativeLoader(string adUnitId) : NativeAdLoader(adUnitId)
{
    public int Loads { get; private set; }

    public override void LoadAd(AdRequest request) => Loads++;

    public void Deliver(NativeAd ad) => ScriptedAdNetwork.OnWorker(() => RaiseLoaded(ad));

    public void FailLoad(string message) => ScriptedAdNetwork.OnWorker(() => RaiseFailedToLoad(message));
}
