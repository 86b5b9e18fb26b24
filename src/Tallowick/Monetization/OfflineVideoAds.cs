using Engine.Core;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;
using Tallowick.UI;

namespace Tallowick.Monetization;

/// <summary>
/// The house video: a full-screen animated piece that stands in for an interstitial (skippable) or a
/// rewarded video (not skippable) when the ad network has none ready. A rewarded one earns its reward
/// only when it played to the end; leaving early asks first, then counts as skipped.
/// </summary>
public sealed class OfflineVideoAds : Component, IFrameUpdate
{
    public const string COUNTDOWN_FORMAT = "{0:0}";

    public OfflineAdsData? offlineAdsData;

    public AdNetworkManager? adMobManager;

    public AdVideoPlayer? videoPlayer;

    /// <summary>The end card.</summary>
    public UiImage? staticImage;

    public FillDisplay? progressIndicator;

    public UiText? countdownText;

    /// <summary>The entry's title and message, shown when set.</summary>
    public UiText? titleText;

    public UiText? messageText;

    /// <summary>Turns an entry's texts (text keys) into the player's language; null shows them as they are.</summary>
    public Func<string, string>? translate;

    /// <summary>Shown when the player tries to close an unfinished rewarded video.</summary>
    public SceneObject? skipWarningPopup;

    public PopupBuilder? skippedVideoPopup;

    public bool isSkippable;

    public OfflineAdsInfo? currentAd;

    public readonly CallbackList onEnd = new();

    public bool fullscreenVideoStarted;

    private Action<bool>? showHandler;
    private Func<bool>? availableHandler;
    private AdVideoPlayer? hookedPlayer;
    private bool playbackFailed;
    private bool showing;
    private int lastCountdown = -1;

    /// <summary>True while the house video is up.</summary>
    public bool Showing => showing;

    public bool EndCardShowing => staticImage is { SceneObject.ActiveSelf: true };

    public bool IsAdAvailable() => offlineAdsData is { offlineAdsInfo.Length: > 0 };

    public void OnShowOfflineVideoAds(bool skippable)
    {
        currentAd = offlineAdsData?.GetRandomAdsInfo();
        if (currentAd is null)
        {
            // Nothing to show: the caller hears it as an ad not watched instead of waiting for ever.
            adMobManager?.OnOfflineAdFailed();
            return;
        }

        isSkippable = skippable;
        showing = true;
        playbackFailed = false;
        lastCountdown = -1;
        SceneObject.SetActive(true);
        skipWarningPopup?.SetActive(false);
        if (staticImage is not null)
        {
            staticImage.SceneObject.SetActive(false);
            var picture = World.Device.Orientation switch
            {
                DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown => currentAd.imagePortrait,
                DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight => currentAd.imageLandscape,
                _ => currentAd.imageSquare,
            };
            if (picture is not null)
            {
                staticImage.Sprite = picture;
            }
        }

        progressIndicator?.MinValue = 0f;
        titleText?.Text = translate?.Invoke(currentAd.title) ?? currentAd.title;
        messageText?.Text = translate?.Invoke(currentAd.message) ?? currentAd.message;
        adMobManager?.OnOfflineAdOpened();
        if (videoPlayer is not null)
        {
            HookPlayer();
            videoPlayer.SceneObject.SetActive(true);
            videoPlayer.clip = currentAd.videoPath;
            videoPlayer.length = currentAd.videoLength;
            videoPlayer.Play();
        }
        else
        {
            Error("No player for the house video.");
        }
    }

    /// <summary>The end of the piece, or a playback error: the end card shows.</summary>
    public void LoopPointReached()
    {
        videoPlayer?.Stop();
        videoPlayer?.SceneObject.SetActive(false);
        staticImage?.SceneObject.SetActive(true);
        skipWarningPopup?.SetActive(false);
    }

    /// <summary>The close control: an unfinished rewarded video asks first; a skippable one shows its end card first.</summary>
    public void Close()
    {
        if (!showing)
        {
            return;
        }

        if (!EndCardShowing)
        {
            if (isSkippable)
            {
                LoopPointReached();
            }
            else
            {
                skipWarningPopup?.SetActive(true);
            }

            return;
        }

        showing = false;
        onEnd.Invoke();
        SceneObject.SetActive(false);
        if (isSkippable)
        {
            adMobManager?.OnOfflineInterstitialClosed();
        }
        else
        {
            if (!playbackFailed)
            {
                adMobManager?.OnOfflineRewardEarned();
            }

            adMobManager?.OnOfflineRewardedClosed();
        }
    }

    /// <summary>Leave an unfinished rewarded video: no reward, and a popup says so.</summary>
    public void SkipVideo()
    {
        if (!showing)
        {
            return;
        }

        showing = false;
        videoPlayer?.Stop();
        skipWarningPopup?.SetActive(false);
        SceneObject.SetActive(false);
        adMobManager?.OnOfflineRewardedClosed();
        onEnd.Invoke();
        skippedVideoPopup?.Show();
    }

    /// <summary>The skip warning's "keep watching".</summary>
    public void KeepWatching() => skipWarningPopup?.SetActive(false);

    public void OnClick()
    {
        if (currentAd is { storeLink.Length: > 0 } ad)
        {
            World.Device.OpenUrl(ad.storeLink);
        }
    }

    public void OnFrame()
    {
        if (videoPlayer is not { IsPlaying: true } player)
        {
            return;
        }

        if (progressIndicator is not null)
        {
            progressIndicator.MaxValue = player.FrameCount;
            progressIndicator.Value = player.Frame;
        }

        var remaining = (int)Math.Round(player.Length - player.Time, MidpointRounding.AwayFromZero);
        if (countdownText is not null && remaining != lastCountdown)
        {
            lastCountdown = remaining;
            countdownText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, COUNTDOWN_FORMAT, remaining);
        }
    }

    protected override void OnCreate()
    {
        showHandler = OnShowOfflineVideoAds;
        availableHandler = IsAdAvailable;
        AdNetworkManager.ShowOffineVideoAds += showHandler;
        AdNetworkManager.OfflineVideoAdsAvailable += availableHandler;
        HookPlayer();
    }

    protected override void OnStart()
    {
        if (!showing)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        AdNetworkManager.ShowOffineVideoAds -= showHandler;
        AdNetworkManager.OfflineVideoAdsAvailable -= availableHandler;
        if (hookedPlayer is not null)
        {
            hookedPlayer.errorReceived -= Error;
            hookedPlayer.loopPointReached -= LoopPointReached;
            hookedPlayer = null;
        }
    }

    /// <summary>Listens to the player's end and error, once, whenever the player was given.</summary>
    private void HookPlayer()
    {
        if (videoPlayer is null || ReferenceEquals(hookedPlayer, videoPlayer))
        {
            return;
        }

        if (hookedPlayer is not null)
        {
            hookedPlayer.errorReceived -= Error;
            hookedPlayer.loopPointReached -= LoopPointReached;
        }

        hookedPlayer = videoPlayer;
        videoPlayer.errorReceived += Error;
        videoPlayer.loopPointReached += LoopPointReached;
    }

    private void Error(string message)
    {
        Engine.Logging.Log.Warning("The house video failed: " + message);
        playbackFailed = true;
        LoopPointReached();
    }
}
