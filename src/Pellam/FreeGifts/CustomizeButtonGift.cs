using Engine.Scenes;
using Tallowick.Entities;
using Tallowick.Events;
using Tallowick.Monetization;
using Tallowick.Notifications;
using Tallowick.UI;

/// <summary>
/// A gift's card on the gift screen, for free gifts: gifts are earned in name order, so a locked gift offers
/// a rewarded video (or shows the gift timer) only when it is first in line or the gift before it is
/// unlocked. <see cref="Unlock"/> is bound to the video's "watched" callback; it grants the gift once.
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

    private readonly List<Entity> ordered = [];
    private EntityDisplayController? displayController;
    private int entityIndex = -1;

    /// <summary>The card's place in the earning order of its gift type.</summary>
    public int EntityIndex => entityIndex;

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
            watchAdUI?.SetActive(false);
            timerUI?.SetActive(false);
            lockUI?.SetActive(false);
            return;
        }

        FreeGiftOrder.Collect(gift.parent ?? gift, ordered);
        entityIndex = ordered.IndexOf(gift);
        lockUI?.SetActive(true);
        var inLine = entityIndex == 0 || (entityIndex > 0 && ordered[entityIndex - 1].IsUnlocked());
        timerUI?.SetActive(inLine);
        watchAdUI?.SetActive(inLine);
    }

    /// <summary>Bound to the gift timer's availability: the timer while it runs, the video offer once it ran out.</summary>
    public void TimerUpdate(bool timesUp)
    {
        timerUI?.SetActive(!timesUp);
        watchAdUI?.SetActive(timesUp);
    }

    /// <summary>The card's button: a rewarded video, only while the card offers one.</summary>
    public void OnClick()
    {
        if (watchAdUI is not { ActiveInHierarchy: true })
        {
            return;
        }

        rewardedVideoAds?.StartRewardedVideo();
        analyticsButtonEvent?.InvokeGlobal();
    }

    /// <summary>Grants the gift, once however often the video reports that it was watched, and refreshes every card.</summary>
    public void Unlock()
    {
        if (entity is not { } gift || gift.IsUnlocked())
        {
            return;
        }

        analyticsEvent?.InvokeGlobal(FreeGiftOrder.AnalyticsText(entityIndex));
        gift.Unlock();
        unlockEffect?.SetActive(true);
        displayController?.Initialize(gift);
        if (Transform.Parent is { } parent)
        {
            parent.SceneObject.BroadcastMessage(nameof(UpdateDisplay));
        }

        FreeGiftReward.Show(videoRewardPopup, gift);
        notificationRequestPrompt?.Show();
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
}
