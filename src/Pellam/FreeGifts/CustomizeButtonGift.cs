using Engine.Core;
using Engine.Scenes;
using Tallowick.Entities;
using Tallowick.Events;
using Tallowick.Monetization;
using Tallowick.Notifications;
using Tallowick.Timing;
using Tallowick.UI;

/// <summary>
/// A gift's card on the gift screen, for free gifts: gifts are earned in name order, so a locked gift offers
/// a rewarded video (or shows the gift timer) only when it is first in line or the gift before it is
/// unlocked. <see cref="Unlock"/> is bound to the video's "watched" callback; it grants the gift once.
/// Wired to the gift timer (<see cref="giftTimer"/>), a grant also waits for the timer and starts it again.
/// </summary>
public sealed class CustomizeButtonGift : EntityDisplay
{
    /// <summary>The button that offers a rewarded video for this gift.</summary>
    public SceneObject? watchAdUI;

    /// <summary>Shows the gift timer.</summary>
    public SceneObject? timerUI;

    /// <summary>Shows that the gift is locked.</summary>
    public SceneObject? lockUI;

    public RewardedVideoAds? rewardedVideoAds;
    public NotificationPromptController? notificationRequestPrompt;

    /// <summary>Raised when the player taps to watch.</summary>
    public GlobalEvent? analyticsButtonEvent;

    /// <summary>Shown after the gift is granted, with the gift's icon.</summary>
    public PopupBuilder? videoRewardPopup;

    /// <summary>Switched on when the gift is granted.</summary>
    public SceneObject? unlockEffect;

    /// <summary>Raised with the analytics text when the gift is granted.</summary>
    public GlobalEvent? analyticsEvent;

    /// <summary>
    /// The shared gift timer, when the scene ties the card to it: the gift is then given only once the timer
    /// has run out, and the timer starts again with the grant (as the menu's prompt does).
    /// </summary>
    public DateTimeTimer? giftTimer;

    /// <summary>Whether the player bought "no ads": then the gift opens without a video.</summary>
    public Func<bool>? noAds;

    /// <summary>Shows the consent notice when the player has not answered it yet; true when it did.</summary>
    public Func<bool>? askConsent;

    /// <summary>The gift was granted from this card.</summary>
    public readonly CallbackList<Entity> onGranted = new();

    private readonly List<Entity> ordered = [];
    private EntityDisplayController? displayController;
    private int entityIndex = -1;
    private bool offering;

    // What the timer reported last: null until it reported, then both parts show as before.
    private bool? timesUp;

    /// <summary>The card's place in the earning order of its gift type.</summary>
    public int EntityIndex => entityIndex;

    /// <summary>Whether the gift is locked and next in line, so the card offers it (its timer or its video).</summary>
    public bool Offering => offering;

    public override void ShowEntityInfo(Entity shown)
    {
        entity = shown;
        UpdateDisplay();
    }

    /// <summary>Shows the card's state; also reached by name when any card of the screen granted its gift.</summary>
    public void UpdateDisplay()
    {
        if (entity is not { } gift)
        {
            return;
        }

        if (gift.IsUnlocked())
        {
            offering = false;
            watchAdUI?.SetActive(false);
            timerUI?.SetActive(false);
            lockUI?.SetActive(false);
            return;
        }

        FreeGiftOrder.Collect(gift.parent ?? gift, ordered);
        entityIndex = ordered.IndexOf(gift);
        lockUI?.SetActive(true);
        offering = entityIndex == 0 || (entityIndex > 0 && ordered[entityIndex - 1].IsUnlocked());

        // A card tied to the timer reads it now: a grant elsewhere has just started it again.
        if (giftTimer is not null)
        {
            timesUp = giftTimer.TimeValue <= 0f;
        }

        ShowOffer();
    }

    /// <summary>
    /// Bound to the gift timer's availability: the timer while it runs, the video offer once it ran out.
    /// A card that offers nothing (its gift owned, or not yet in line) stays without either.
    /// </summary>
    public void TimerUpdate(bool timesUp)
    {
        this.timesUp = timesUp;
        if (offering)
        {
            ShowOffer();
        }
    }

    /// <summary>The card's button: a rewarded video, only while the card offers one.</summary>
    public void OnClick()
    {
        if (watchAdUI is not { ActiveInHierarchy: true })
        {
            return;
        }

        analyticsButtonEvent?.InvokeGlobal();
        if (noAds?.Invoke() == true)
        {
            Unlock();
            return;
        }

        // Nothing is asked of the ad network before the player has answered the consent notice.
        if (askConsent?.Invoke() == true)
        {
            return;
        }

        rewardedVideoAds?.StartRewardedVideo();
    }

    /// <summary>Grants the gift, once however often the video reports that it was watched, and refreshes every card.</summary>
    public void Unlock()
    {
        if (entity is not { } gift || !FreeGiftGrant.TryGrant(gift, giftTimer))
        {
            return;
        }

        analyticsEvent?.InvokeGlobal(FreeGiftOrder.AnalyticsText(entityIndex));
        unlockEffect?.SetActive(true);
        displayController?.Initialize(gift);
        if (Transform.Parent is { } parent)
        {
            parent.SceneObject.BroadcastMessage(nameof(UpdateDisplay));
        }

        FreeGiftReward.Show(videoRewardPopup, gift);
        notificationRequestPrompt?.Show();
        onGranted.Invoke(gift);
    }

    protected override void OnCreate() => displayController = GetComponent<EntityDisplayController>();

    protected override void OnEnable()
    {
        unlockEffect?.SetActive(false);
        if (entity is not null)
        {
            UpdateDisplay();
        }
    }

    private void ShowOffer()
    {
        timerUI?.SetActive(offering && timesUp != true);
        watchAdUI?.SetActive(offering && timesUp != false);
    }
}
