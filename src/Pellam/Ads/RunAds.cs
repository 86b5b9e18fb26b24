using Engine.Core;
using Engine.Scenes;
using Tallowick;
using Tallowick.Events;
using Tallowick.Monetization;

/// <summary>
/// The advertisements around a run: at its end the consent notice the first time, the banner strip under
/// the end screen and the offer of coins for a rewarded video; between runs (Retry or Menu) an
/// interstitial when the criteria of the player's tier allow.
/// </summary>
public sealed class RunAds : Component
{
    public InterstitialAds? interstitial;
    public RewardedVideoAds? rewarded;
    public AdNetworkBanner? banner;
    public SceneObject? rewardButton;
    public IPoints? coins;
    public GameScreens? screens;
    public GlobalEvent? failEvent;
    public GlobalEvent? startEvent;

    private EventHandlerBasic? failHandler;
    private EventHandlerBasic? startHandler;
    private bool offerOpen;
    private bool bannerRequested;

    /// <summary>Rewarded videos watched from the end screen during this scene.</summary>
    public int RewardsGranted { get; private set; }

    public void OnRunEnded()
    {
        interstitial?.IncrementInt(GameAds.RUNS_KEY);
        AdSurface.Current?.AskConsent();
        if (!bannerRequested && banner is not null)
        {
            bannerRequested = true;
            banner.RequestShow();
        }

        offerOpen = true;
        rewarded?.CheckAvailbility();
    }

    /// <summary>Retry or Menu on the end screen: the end screen's ads go, and an interstitial may come.</summary>
    public void BetweenRuns()
    {
        CloseEndScreenAds();
        interstitial?.TryStartVideoAds();
    }

    public void OnRunStarted() => CloseEndScreenAds();

    public void OnAvailability(bool available) => rewardButton?.SetActive(available && offerOpen);

    public void OnRewardWatched()
    {
        RewardsGranted++;
        coins?.AddPoints(GameAds.REWARD_COINS);
        offerOpen = false;
        rewardButton?.SetActive(false);
    }

    protected override void OnCreate()
    {
        failHandler = Listen(failEvent, OnRunEnded);
        startHandler = Listen(startEvent, OnRunStarted);
        if (screens is not null)
        {
            screens.onRetry.AddListener(BetweenRuns);
            screens.onMenu.AddListener(BetweenRuns);
        }

        if (rewarded is not null)
        {
            rewarded.OnAvailbility.AddListener(OnAvailability);
            rewarded.OnRewardedVideoWatched.AddListener(OnRewardWatched);
        }

        rewardButton?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        failHandler?.Destroy();
        startHandler?.Destroy();
    }

    private void CloseEndScreenAds()
    {
        offerOpen = false;
        rewardButton?.SetActive(false);
        if (bannerRequested)
        {
            bannerRequested = false;
            banner?.RequestHide();
        }
    }

    private EventHandlerBasic? Listen(GlobalEvent? gameEvent, Action callback)
    {
        if (gameEvent is null)
        {
            return null;
        }

        var handler = new EventHandlerBasic { eventKey = gameEvent };
        handler.Initialize(SceneObject, _ => callback());
        return handler;
    }
}
