using Engine.Core;
using Tallowick.Assets;

namespace Tallowick.Monetization;

/// <summary>The advertising entry point the ad placements use, whatever ad network stands behind it.</summary>
public abstract class AdsManager : DataAsset, IContentAsset
{
    /// <summary>Set once <see cref="Initialize"/> has run.</summary>
    public bool Initialized;

    /// <summary>Log the ad network's callbacks.</summary>
    public bool debug;

    /// <summary>The completion callback of the rewarded video being shown.</summary>
    public Action<bool>? rewardedAdCallback;

    static AdsManager()
    {
        SingletonStates.Register(static () => OnRewardedVideoWatched = null);
    }

    /// <summary>Raised after any rewarded video earned its reward.</summary>
    public static event Action? OnRewardedVideoWatched;

    /// <summary>Raised when the manager has initialised.</summary>
    public event Action? OnInitialized;

    public abstract void Initialize();

    public abstract bool IsInterstitialReady();

    public abstract void ShowInterstitial();

    public abstract bool IsRewardedAdReady();

    public abstract void ShowRewardedAd(Action<bool>? onCompleteCallback);

    /// <summary>Runs <paramref name="callback"/> once the manager is initialised: at once when it already is.</summary>
    public void RegisterOnInitializedEvent(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        OnInitialized += callback;
        if (Initialized)
        {
            callback();
        }
    }

    public void UnregisterOnInitializedEvent(Action? callback)
    {
        if (callback is not null)
        {
            OnInitialized -= callback;
        }
    }

    public void InvokeOnRewardedVideoWatched() => OnRewardedVideoWatched?.Invoke();

    public void InvokeOnInitialized() => OnInitialized?.Invoke();

    public override void OnLoaded()
    {
        Initialized = false;
        rewardedAdCallback = null;
    }

    public virtual void ReadContent(AssetReader reader) => debug = reader.GetBool(nameof(debug), debug);
}
