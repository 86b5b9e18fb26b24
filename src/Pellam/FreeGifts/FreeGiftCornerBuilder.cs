/*
 * Assembles the objects and components of the menu's gift offer, while FreeGiftCorner decides at
 * run time which part is seen. Build looks up the gift timer and gift type first, then lays a
 * countdown and a prompt over the same area, with a hidden message label and the video component
 * beside them. The timer is one shared object handed to the view, the prompt and the tutorial, so
 * they follow the same wait. FreeGiftCardBuilder reuses the asset names and Icon for the shop's
 * cards.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Entities;
using Tallowick.Monetization;
using Tallowick.Timing;

/// <summary>Builds the menu's free-gift corner under the coin counter, and its rewarded video.</summary>
public static class FreeGiftCornerBuilder
{
    /// <summary>
    /// Must match the asset's name exactly: when the lookup finds nothing, the corner, the shop
    /// offers and the reminder are left out without an error.
    /// </summary>
    public const string TimerAssetName = "(Timer) Free Gift";
    public const string GiftTypeAssetName = "(Kind) Gift";

    /// <summary>The chance the ready gift is offered each time the menu shows it.</summary>
    public const float APPEAR_CHANCE = 1f;

    public static readonly Vector2 CornerPosition = new(-40, -190);
    public static readonly Vector2 CornerSize = new(420, 120);
    private const float LabelInset = 135f;
    private static readonly Color Card = new(0.11f, 0.16f, 0.29f, 0.88f);

    /// <summary>
    /// Returns null when the timer is missing or the gift type is absent or not an Entity; both are
    /// checked before anything is created, so the panel then stays untouched.
    /// </summary>
    public static FreeGiftCorner? Build(SceneObject startPanel, Translator translator)
    {
        var timer = GameContent.Find<DateTimeTimer>(TimerAssetName);
        if (timer is null || Key.GetKey(GiftTypeAssetName) is not Entity giftType)
        {
            return null;
        }

        var corner = UiBuild.Rect(startPanel, "Free Gift", new Vector2(1, 1), CornerPosition, CornerSize);
        var view = corner.AddComponent<FreeGiftCorner>();
        view.timer = timer;
        var rewarded = corner.AddComponent<RewardedVideoAds>();
        rewarded.adsManager = GameAds.Manager;
        rewarded.videoAdsCriteria = GameAds.Shown;
        view.rewarded = rewarded;
        // Passed as methods, not results, so both questions are asked at each tap and a purchase
        // made after building still counts.
        view.noAds = FreeGiftAds.NoAds;
        view.askConsent = FreeGiftAds.AskConsent;

        var countdown = UiBuild.Rect(corner, "Countdown", UiBuild.Centre, Vector2.Zero, CornerSize);
        UiBuild.Image(countdown, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.3f }, Card);
        Icon(countdown, new Vector2(35, 0), 70f);
        view.countdownText = UiBuild.Label(UiBuild.Rect(countdown, "Time", UiBuild.Centre, new Vector2(50, 0), new Vector2(300, 90)), string.Empty, 50, Palette.UiSoft, bold: true);
        view.countdownRoot = countdown;

        // The ready gift: the prompt's card, shown when the timer has run out and a gift is still locked.
        var holder = UiBuild.Rect(corner, "Prompt", UiBuild.Centre, Vector2.Zero, CornerSize);
        // Kept off while the prompt's fields are filled, and switched on below only once its type,
        // timer, chance and content are set.
        holder.SetActive(false);
        var prompt = holder.AddComponent<GiftReadyPrompt>();
        prompt.giftType = giftType;
        prompt.giftTimer = timer;
        prompt.appearChance = APPEAR_CHANCE;
        var card = UiBuild.Rect(holder, "Card", UiBuild.Centre, Vector2.Zero, CornerSize);
        var open = UiBuild.Button(card, "Open", translator.Translate("STR_FREE_GIFT_OPEN"), UiBuild.Centre, Vector2.Zero, CornerSize, Palette.Gold, Palette.UiAccentText);
        var label = open.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!;
        label.BestFit = true;
        label.Wrap = false;
        // The words sit right of the gift's picture.
        var words = UiRect.Of(label.SceneObject);
        // The left inset clears the icon, placed 30 in and 80 wide; the right needs only a margin.
        words.OffsetMin = new Vector2(LabelInset, 10);
        words.OffsetMax = new Vector2(-20, -10);
        Icon(open.SceneObject, new Vector2(30, 0), 80f);
        open.OnClick.AddListener(view.Open);
        prompt.content = card;
        view.prompt = prompt;
        holder.SetActive(true);

        // A child of the corner itself, so it can show while the countdown or prompt is hidden;
        // FreeGiftCorner.Say switches it on.
        var granted = UiBuild.Label(UiBuild.Rect(corner, "Granted", UiBuild.Centre, new Vector2(0, -100), new Vector2(560, 80)), string.Empty, 40, Palette.Gold, bold: true, TextAlignment.Right);
        granted.BestFit = true;
        granted.SceneObject.SetActive(false);
        view.grantedText = granted;

        // The first wait is shortened once, by the configured seconds.
        corner.AddComponent<FreeGiftTimerTutorial>().timer = timer;
        return view;
    }

    /// <summary>A wrapped gift drawn from shapes: the box and a ribbon across it.</summary>
    public static void Icon(SceneObject parent, Vector2 position, float size)
    {
        // Every part scales with size: at 80 the box is 80 by 68, the ribbon 14.4 wide and the
        // band 12.8 high.
        var box = UiBuild.Rect(parent, "Gift Icon", new Vector2(0, 0.5f), position, new Vector2(size, size * 0.85f));
        UiBuild.Image(box, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.12f }, Palette.Coat);
        UiBuild.Image(UiBuild.Rect(box, "Ribbon", UiBuild.Centre, Vector2.Zero, new Vector2(size * 0.18f, size * 0.85f)), Sprite.Square, Palette.Gold);
        UiBuild.Image(UiBuild.Rect(box, "Band", UiBuild.Centre, Vector2.Zero, new Vector2(size, size * 0.16f)), Sprite.Square, Palette.Gold);
    }
}
