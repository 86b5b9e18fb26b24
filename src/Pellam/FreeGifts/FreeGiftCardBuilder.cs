using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Entities;
using Tallowick.Monetization;
using Tallowick.Timing;

/// <summary>
/// Adds the free-gift offer to a gift's card in the shop: while the gift is next in line, the time left on
/// the gift timer, then "Free", which opens the gift by watching a rewarded video; a padlock on the picture
/// while the gift is locked.
/// </summary>
public static class FreeGiftCardBuilder
{
    /// <summary>The offer's place on the card, under "Buy" (both share the card's right side).</summary>
    public static readonly Vector2 OfferPosition = new(-40, -57);
    public static readonly Vector2 OfferSize = new(260, 100);

    /// <summary>"Buy" above the offer, while the card shows one.</summary>
    public static readonly Vector2 BuyAbovePosition = new(-40, 57);
    public static readonly Vector2 BuyAboveSize = new(260, 100);

    private const float ICON_SIZE = 58f;
    private static readonly Color TimerBack = new(0.05f, 0.08f, 0.18f, 0.55f);
    private static readonly Color LockBody = Palette.Gold;

    /// <summary>The offer on <paramref name="card"/>, or null when the item is no free gift or the game has no gift timer.</summary>
    public static CustomizeButtonGift? Build(SceneObject card, Entity item, Entity? kind, CustomizationScreen screen)
    {
        if (kind is null || kind.AssetName != FreeGiftCornerBuilder.GiftTypeAssetName
            || GameContent.Find<DateTimeTimer>(FreeGiftCornerBuilder.TimerAssetName) is not { } timer)
        {
            return null;
        }

        var gift = card.AddComponent<CustomizeButtonGift>();
        gift.entity = item;
        gift.giftTimer = timer;
        gift.noAds = FreeGiftAds.NoAds;
        gift.askConsent = FreeGiftAds.AskConsent;
        gift.lockUI = Padlock(card);

        var rewarded = card.AddComponent<RewardedVideoAds>();
        rewarded.adsManager = GameAds.Manager;
        rewarded.videoAdsCriteria = GameAds.Shown;
        rewarded.OnRewardedVideoWatched.AddListener(gift.Unlock);
        rewarded.OnRewardedVideoCancelled.AddListener(screen.OnNoVideo);
        gift.rewardedVideoAds = rewarded;
        gift.onGranted.AddListener(screen.OnFreeGift);

        var waiting = UiBuild.Rect(card, "Free Gift Timer", new Vector2(1, 0.5f), OfferPosition, OfferSize);
        UiBuild.Image(waiting, Sprite.Capsule, TimerBack);
        FreeGiftCornerBuilder.Icon(waiting, new Vector2(22, 0), ICON_SIZE);
        var time = UiBuild.Label(UiBuild.Rect(waiting, "Time", new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(150, 70)), string.Empty, 40, Palette.UiSoft, bold: true);
        var countdown = waiting.AddComponent<GiftCountdown>();
        countdown.timer = timer;
        countdown.text = time;
        gift.timerUI = waiting;

        var free = UiBuild.Button(card, "Free Gift", "STR_FREE", new Vector2(1, 0.5f), OfferPosition, OfferSize, Palette.Success, Palette.UiShadow);
        var words = UiRect.Of(free.SceneObject.GetComponentInChildren<UiText>()!.SceneObject);
        words.OffsetMin = new Vector2(ICON_SIZE + 30, 10);
        words.OffsetMax = new Vector2(-20, -10);
        FreeGiftCornerBuilder.Icon(free.SceneObject, new Vector2(22, 0), ICON_SIZE);
        free.OnClick.AddListener(gift.OnClick);
        gift.watchAdUI = free.SceneObject;

        // The card follows the timer while it is shown: the countdown, then "Free" the moment it runs out.
        var timed = card.AddComponent<TimedObject>();
        timed.timerObject = timer;
        timed.controlObjectActive = false;
        timed.loopCheckTimer = true;
        timed.OnAvailbility.AddListener(gift.TimerUpdate);
        return gift;
    }

    // A small gold padlock on the picture's corner: the shackle and the body.
    private static SceneObject Padlock(SceneObject card)
    {
        var padlock = UiBuild.Rect(card, "Padlock", new Vector2(0, 0.5f), new Vector2(150, -48), new Vector2(52, 60));
        UiBuild.Image(UiBuild.Rect(padlock, "Shackle", UiBuild.Top, Vector2.Zero, new Vector2(34, 38)), new Sprite(ShapeKind.RingOutline), LockBody);
        UiBuild.Image(UiBuild.Rect(padlock, "Body", UiBuild.Bottom, Vector2.Zero, new Vector2(52, 38)), new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.2f }, LockBody);
        UiBuild.Image(UiBuild.Rect(padlock, "Keyhole", UiBuild.Bottom, new Vector2(0, 12), new Vector2(10, 14)), Sprite.Capsule, Palette.UiAccentText);
        return padlock;
    }
}
