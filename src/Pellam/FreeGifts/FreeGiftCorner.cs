using Engine.Scenes;
using Engine.UI;
using Tallowick.Entities;
using Tallowick.Localization;
using Tallowick.Monetization;
using Tallowick.Timing;

/// <summary>
/// The menu's free-gift corner: the time left until the next free gift while the gift timer runs, then the
/// ready gift (through <see cref="GiftReadyPrompt"/>) with a button that opens it by watching a rewarded
/// video. A player who bought "no ads" opens it without one. Once granted, the gift's name shows for a while.
/// </summary>
public sealed class FreeGiftCorner : Component, IFrameUpdate
{
    /// <summary>How long the name of a granted gift stays up, in seconds.</summary>
    public const float GRANTED_SECONDS = 4f;

    public GiftReadyPrompt? prompt;
    public DateTimeTimer? timer;
    public RewardedVideoAds? rewarded;

    /// <summary>The countdown's parts: shown while the timer runs and a gift is still locked.</summary>
    public SceneObject? countdownRoot;
    public UiText? countdownText;

    /// <summary>Names the gift just granted.</summary>
    public UiText? grantedText;

    /// <summary>Whether the player bought "no ads": then the gift opens without a video.</summary>
    public Func<bool>? noAds;

    /// <summary>Shows the consent notice when the player has not answered it yet; true when it did.</summary>
    public Func<bool>? askConsent;

    private readonly char[] clock = new char[16];
    private readonly List<Entity> gifts = [];
    private int shownSeconds = -1;
    private bool wasReady;
    private float grantedLeft;

    /// <summary>The ready gift's button: a rewarded video first, or the gift at once without ads.</summary>
    public void Open()
    {
        if (prompt?.NextGift is null)
        {
            return;
        }

        if (noAds?.Invoke() == true || rewarded is null)
        {
            Grant();
            return;
        }

        // Nothing is asked of the ad network before the player has answered the consent notice.
        if (askConsent?.Invoke() == true)
        {
            return;
        }

        rewarded.StartRewardedVideo();
    }

    /// <summary>Bound to the rewarded video's "cancelled" callback: no video was watched to its end.</summary>
    public void NoVideo() => Say(Localization.Get("STR_FREE_GIFT_NO_VIDEO"));

    /// <summary>Bound to the rewarded video's "watched" callback.</summary>
    public void Grant()
    {
        if (prompt?.NextGift is not { } gift)
        {
            return;
        }

        prompt.UnlockGift();
        if (!gift.IsUnlocked() || grantedText is null)
        {
            return;
        }

        Say(Localization.Get("STR_FREE_GIFT_GRANTED", null, Localization.Get(gift.Name, gift.Name)));
    }

    void IFrameUpdate.OnFrame()
    {
        if (timer is null || prompt is null)
        {
            return;
        }

        if (grantedLeft > 0f)
        {
            grantedLeft -= World.Time.UnscaledDeltaTime;
            if (grantedLeft <= 0f)
            {
                grantedText?.SceneObject.SetActive(false);
            }
        }

        var remaining = timer.TimeValue;
        var ready = remaining <= 0f;
        if (ready != wasReady)
        {
            wasReady = ready;

            // Shown again, the prompt rolls its chance and picks the gift in line.
            prompt.SceneObject.SetActive(false);
            prompt.SceneObject.SetActive(true);
        }

        var counting = !ready && grantedLeft <= 0f && HasLockedGift();
        countdownRoot?.SetActive(counting);
        if (counting && countdownText is not null)
        {
            var seconds = (int)MathF.Ceiling(remaining);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                countdownText.SetText(GiftCountdown.Format(seconds, clock));
            }
        }
    }

    protected override void OnEnable()
    {
        shownSeconds = -1;
        gifts.Clear();
        if (prompt?.giftType is { } type)
        {
            FreeGiftOrder.Collect(type, gifts);
        }

        wasReady = timer is not null && timer.TimeValue <= 0f;
        if (rewarded is not null)
        {
            rewarded.OnRewardedVideoWatched.RemoveListener(Grant);
            rewarded.OnRewardedVideoWatched.AddListener(Grant);
            rewarded.OnRewardedVideoCancelled.RemoveListener(NoVideo);
            rewarded.OnRewardedVideoCancelled.AddListener(NoVideo);
        }
    }

    protected override void OnDestroy()
    {
        rewarded?.OnRewardedVideoWatched.RemoveListener(Grant);
        rewarded?.OnRewardedVideoCancelled.RemoveListener(NoVideo);
    }

    private void Say(string text)
    {
        if (grantedText is null)
        {
            return;
        }

        grantedText.Text = text;
        grantedText.SceneObject.SetActive(true);
        grantedLeft = GRANTED_SECONDS;
        shownSeconds = -1;
    }

    private bool HasLockedGift() => FreeGiftOrder.FirstLocked(gifts, out _) is not null;
}
