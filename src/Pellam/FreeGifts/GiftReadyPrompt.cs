using Engine.Scenes;
using Engine.UI;
using Tallowick.Entities;
using Tallowick.Events;
using Tallowick.Notifications;
using Tallowick.Timing;
using Tallowick.UI;

/// <summary>
/// Offers the next free gift when the gift timer has run out, by chance each time it is shown: the first
/// gift in earning order that is still locked. <see cref="UnlockGift"/> is bound to the rewarded video's
/// "watched" callback; it grants that gift once, however often the video reports that it was watched.
/// </summary>
public sealed class GiftReadyPrompt : Component
{
    /// <summary>The visible prompt.</summary>
    public SceneObject? content;

    /// <summary>The gift type; it and every entity below it are the candidates.</summary>
    public Entity? giftType;

    /// <summary>The shared gift timer.</summary>
    public DateTimeTimer? giftTimer;

    /// <summary>The chance, 0 to 1, that the prompt shows when a gift is ready.</summary>
    public float appearChance = 1f;

    /// <summary>Shown after the gift is granted, with the gift's icon.</summary>
    public PopupBuilder? videoRewardPopup;

    /// <summary>Asks for leave to notify once a gift was opened.</summary>
    public NotificationPromptController? notificationRequestPrompt;

    /// <summary>Shows the offered gift's icon.</summary>
    public UiImage? giftIcon;

    /// <summary>Raised with the analytics text when the gift is granted.</summary>
    public GlobalEvent? analyticsEvent;

    private readonly List<Entity> candidates = [];
    private Entity? nextGift;
    private int nextGiftIndex = -1;

    /// <summary>The gift on offer, or null when the prompt offers none.</summary>
    public Entity? NextGift => nextGift;

    public int NextGiftIndex => nextGiftIndex;

    /// <summary>Grants the offered gift, shows the reward, restarts the timer and hides the prompt.</summary>
    public void UnlockGift()
    {
        // A second "watched" report, or one after the gift came some other way, grants nothing more.
        if (nextGift is not { } gift || !FreeGiftGrant.TryGrant(gift, giftTimer))
        {
            nextGift = null;
            content?.SetActive(false);
            return;
        }

        analyticsEvent?.InvokeGlobal(FreeGiftOrder.AnalyticsText(nextGiftIndex));
        nextGift = null;
        FreeGiftReward.Show(videoRewardPopup, gift);
        notificationRequestPrompt?.Show();
        content?.SetActive(false);
    }

    protected override void OnEnable()
    {
        nextGift = null;
        nextGiftIndex = -1;
        var offered = false;
        if (giftTimer is { } timer && giftType is { } type && timer.TimeValue == 0f && appearChance >= World.Random.NextSingle())
        {
            FreeGiftOrder.Collect(type, candidates);
            nextGift = FreeGiftOrder.FirstLocked(candidates, out nextGiftIndex);
            if (nextGift is { } gift)
            {
                offered = true;
                if (giftIcon is not null)
                {
                    giftIcon.Sprite = FreeGiftReward.IconOf(gift);
                }
            }
        }

        content?.SetActive(offered);
    }
}
