/*
 * Builds the object tree of the customisation screen in code and hands back its
 * CustomizationScreen, not yet opened. Build lays out the canvas, the shop panel with heading and
 * balance, then a tab and a page for each section; BuildPage picks the items of the section's
 * kind, and BuildCard makes and wires a card for each. The screen's coins and shortage popup have
 * to be set before the pages are built, because BuildCard copies both into the cards' buy buttons.
 * The two popups come last, as siblings of the shop under the same canvas. Later updates go
 * through the screen, which refreshes the cards collected here.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Localization;
using Tallowick.UI;

/// <summary>Composes the customisation screen on its own canvas above the run's interface.</summary>
public static class CustomizationScreenBuilder
{
    public const int CanvasOrder = 20;
    public const float CardHeight = 230f;
    public const float CardGap = 20f;
    public const float CardWidth = 900f;
    public const float TabWidth = 290f;
    public const float TabHeight = 120f;
    /// <summary>
    /// Height of the first card; the others step down from it by CardHeight + CardGap, 250 units a
    /// row.
    /// </summary>
    public const float PagesTop = -400f;

    private static readonly Color Dim = new(0.05f, 0.08f, 0.18f, 0.6f);
    private static readonly Color Panel = Palette.UiPanel;
    /// <summary>
    /// Fully opaque, unlike the other colours here, so the shop does not show through a popup's
    /// box.
    /// </summary>
    private static readonly Color Question = new(0.18f, 0.26f, 0.45f, 1f);
    private static readonly Color CardColor = new(1f, 1f, 1f, 0.1f);

    /// <summary>The tint of an item's picture until it is bought.</summary>
    private static readonly Color LockedPicture = new(0.62f, 0.68f, 0.8f, 1f);

    /// <summary>One page of the screen: the kind of item it lists, its tab's text key, and where choices go.</summary>
    public readonly record struct Section(string TitleKey, Entity? Kind, ContextManager? Context);

    /// <summary>The popup type of the shop's notices (not enough coins): a message and "OK".</summary>
    public const string NOTICE_POPUP_TYPE = "Notice";
    /// <summary>
    /// Name under which Build looks the popup up among the keys, so it has to match that key
    /// exactly.
    /// </summary>
    public const string NOT_ENOUGH_COINS_POPUP = "(Popup) Not Enough Coins";

    /// <summary>The value that fills a stat bar.</summary>
    public const int STAT_MAXIMUM = 50;

    /// <summary>
    /// Tabs and pages follow the order of the sections, and the screen opens on the first. Nothing
    /// is shown to the player until Open is called on the result.
    /// </summary>
    public static CustomizationScreen Build(Scene scene, IPoints? coins, params Section[] sections)
    {
        var root = scene.CreateObject("Customisation");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screen = root.AddComponent<CustomizationScreen>();
        screen.coins = coins;
        // Null when no key has this name or the key is not a PopupBuilder; OnRefused then skips
        // writing the number of missing coins.
        screen.notEnoughCoins = Key.GetKey(NOT_ENOUGH_COINS_POPUP) as PopupBuilder;

        var shop = UiBuild.Fill(root, "Shop");
        UiBuild.Image(shop, Sprite.Square, Dim);
        var card = UiBuild.Fill(shop, "Panel", 40);
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.05f }, Panel);
        UiBuild.Label(UiBuild.Rect(card, "Heading", new Vector2(0, 1), new Vector2(60, -50), new Vector2(580, 140)), "STR_CUSTOMISE", 90, Palette.UiText, bold: true, TextAlignment.Left);
        var balance = UiBuild.Rect(card, "Coins", new Vector2(1, 1), new Vector2(-50, -80), new Vector2(250, 90));
        UiBuild.Image(UiBuild.Rect(balance, "Coin", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(70, 70)), Sprite.Circle, Palette.Gold);
        // The "0" is only a placeholder: RefreshBalance overwrites it whenever the screen opens.
        screen.coinsText = UiBuild.Label(UiBuild.Rect(balance, "Amount", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 90)), "0", 56, Palette.UiSoft, bold: true, TextAlignment.Right);

        var pages = new SceneObject[sections.Length];
        var tabs = new Button[sections.Length];
        // Centres the row of tabs on the panel. With three sections the step is 290 + 20 = 310, so
        // left is -310 and the tabs sit at -310, 0 and 310; a single tab lands at 0.
        var left = -(sections.Length - 1) * (TabWidth + CardGap) * 0.5f;
        for (var i = 0; i < sections.Length; i++)
        {
            // The click handler needs its own copy: the loop variable is shared by all the lambdas
            // and ends at sections.Length, which ShowTab would clamp to the last page for every
            // tab.
            var index = i;
            var position = new Vector2(left + i * (TabWidth + CardGap), -230);
            tabs[i] = UiBuild.Button(card, "Tab " + sections[i].TitleKey, sections[i].TitleKey, UiBuild.Top, position, new Vector2(TabWidth, TabHeight), Palette.UiSoft, Palette.UiShadow);
            tabs[i].OnClick.AddListener(() => screen.ShowTab(index));
            pages[i] = BuildPage(card, screen, sections[i]);
        }

        screen.pages = pages;
        screen.tabs = tabs;

        screen.messageText = UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Bottom, new Vector2(0, 330), new Vector2(900, 100)), string.Empty, 56, Palette.Success, bold: true);

        // High enough above the bottom edge to stay clear of the log console's button in either orientation.
        var back = UiBuild.Button(card, "Back", "STR_BACK", UiBuild.Bottom, new Vector2(0, 170), new Vector2(400, 130), Palette.UiAccent, Palette.UiAccentText);
        back.OnClick.AddListener(screen.Close);
        UiBuild.Focus(shop, back);
        // The fade belongs to the shop rather than the canvas root, so the popups built next are
        // not inside the panel that Close hides.
        screen.panel = shop.AddComponent<PanelFade>();

        // Last children of the canvas, so they are drawn over the shop and take the pointer first.
        BuildPopup(root, ShopPurchaseButton.PURCHASE_POPUP_TYPE, "STR_YES", "STR_NO");
        BuildPopup(root, NOTICE_POPUP_TYPE, "STR_OK", null);
        // Has to follow the assignment of pages and tabs: ShowTab returns at once while pages is
        // empty, which would leave the pages and tab buttons in the state they were created in.
        screen.ShowTab(0);
        screen.panel.Snap(false);
        return screen;
    }

    /// <summary>
    /// Besides returning the page, adds its cards to screen.cards, the list that Refresh and
    /// TryPurchase walk.
    /// </summary>
    private static SceneObject BuildPage(SceneObject card, CustomizationScreen screen, Section section)
    {
        var page = UiBuild.Fill(card, "Page " + section.TitleKey);
        if (section.Kind is null)
        {
            // A section without a kind still gets an empty page, so that pages and tabs keep the
            // same indexes.
            return page;
        }

        var connections = Key.FindAll<TemplateConnection>();
        var row = 0;
        for (var i = 0; i < connections.Length; i++)
        {
            var item = connections[i];
            // The kind can itself turn up among the connections and is no item for sale.
            // GiftChoice.CountThrown picks gifts by the same test, so the two should change
            // together.
            if (ReferenceEquals(item, section.Kind) || !item.IsEntity(section.Kind))
            {
                continue;
            }

            // Counts by row, not by i, so skipped connections leave no holes: the first three
            // cards sit at -400, -650 and -900.
            var y = PagesTop - row * (CardHeight + CardGap);
            screen.cards.Add(BuildCard(page, screen, section, item, y));
            row++;
        }

        return page;
    }

    private static ShopCard BuildCard(SceneObject page, CustomizationScreen screen, Section section, TemplateConnection item, float y)
    {
        var cardObject = UiBuild.Rect(page, item.Name, UiBuild.Top, new Vector2(0, y), new Vector2(CardWidth, CardHeight));
        UiBuild.Image(cardObject, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.15f }, CardColor);
        var card = cardObject.AddComponent<ShopCard>();
        card.screen = screen;
        // Decides what "Select" does: with a context the item becomes the one choice stored there,
        // without one the card toggles the gift in or out of the throw.
        card.context = section.Context;
        card.kind = section.Kind;
        card.icon = UiBuild.Image(UiBuild.Rect(cardObject, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(150, 150)), new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.3f }, Color.White);
        var identification = cardObject.AddComponent<Identification>();
        identification.useEntityName = false;
        identification.entity = item;
        // Works on the icon alone, with one tint for locked and one for unlocked. ShowEntityInfo
        // initialises it only when the icon's sprite has a texture.
        card.lockColours = cardObject.AddComponent<EntityLockMaterials>();
        card.lockColours.autoFindRenderers = false;
        card.lockColours.graphics = [card.icon];
        card.lockColours.lockMaterials = [LockedPicture];
        card.lockColours.unlockMaterials = [Color.White];
        card.nameText = UiBuild.Label(UiBuild.Rect(cardObject, "Name", new Vector2(0, 0.5f), new Vector2(220, 40), new Vector2(360, 90)), item.Name, 42, Palette.UiText, bold: true, TextAlignment.Left);
        card.statusText = UiBuild.Label(UiBuild.Rect(cardObject, "Status", new Vector2(0, 0.5f), new Vector2(220, -30), new Vector2(360, 60)), string.Empty, 42, Palette.UiAccent, alignment: TextAlignment.Left);
        card.stat = BuildStat(cardObject, GameTemplates.BOUNCE_KEY, "STR_BOUNCE");
        // Takes the same place as "Select" below; ShowEntityInfo keeps one of them active, "Buy"
        // while the item is locked and "Select" afterwards.
        card.buyButton = UiBuild.Button(cardObject, "Buy", "STR_BUY", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(260, 120), Palette.UiAccent, Palette.UiAccentText);
        card.purchase = card.buyButton.SceneObject.AddComponent<ShopPurchaseButton>();
        card.purchase.money = screen.coins;
        card.purchase.failPopup = screen.notEnoughCoins;
        // Results go to the screen rather than the card, since a purchase changes the balance and
        // has every card refreshed.
        card.purchase.onPurchased.AddListener(screen.OnPurchased);
        card.purchase.onRefused.AddListener(screen.OnRefused);
        card.selectButton = UiBuild.Button(cardObject, "Select", "STR_SELECT", new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(260, 120), Palette.UiSoft, Palette.UiShadow);
        card.selectLabel = card.selectButton.SceneObject.GetComponentInChildren<UiText>();
        // Comes last because it fills the parts assigned above. It also sets the card's entity,
        // without which Refresh would skip this card and TryPurchase would not find it.
        card.ShowEntityInfo(item);
        return card;
    }

    /// <summary>An item's stat under its price: a name, a bar that counts up to the value and the number; hidden for items without it.</summary>
    private static EntityStatDisplay BuildStat(SceneObject card, string key, string labelKey)
    {
        // Centred 82 below the card's middle and 40 high, the row spans -62 to -102: just under
        // the status text, which ends at -60, and inside the card's edge at -115.
        var row = UiBuild.Rect(card, "Stat " + key, new Vector2(0, 0.5f), new Vector2(220, -82), new Vector2(360, 40));
        UiBuild.Label(UiBuild.Rect(row, "Name", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(140, 40)), labelKey, 30, Palette.UiSoft, alignment: TextAlignment.Left);
        var bar = UiBuild.Rect(row, "Bar", new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(150, 18));
        UiBuild.Image(bar, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, new Color(1f, 1f, 1f, 0.18f));
        var fill = UiBuild.Image(UiBuild.Fill(bar, "Fill"), new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.5f }, Palette.Success);
        fill.FillMethod = ImageFillMethod.Horizontal;
        var value = UiBuild.Label(UiBuild.Rect(row, "Value", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(50, 40)), string.Empty, 30, Palette.UiSoft, bold: true, TextAlignment.Right);
        var stat = row.AddComponent<EntityStatDisplay>();
        stat.key = key;
        stat.maxValue = STAT_MAXIMUM;
        stat.scale = fill;
        stat.valueDisplay = value;
        return stat;
    }

    /// <summary>
    /// A popup over the shop: the item's picture, a title, a message and the answers; every showing goes
    /// through the popup queue, and it switches itself off once answered.
    /// </summary>
    private static Popup BuildPopup(SceneObject root, string type, string confirmKey, string? cancelKey)
    {
        var overlay = UiBuild.Fill(root, "Popup " + type);
        // Catches the pointer across the whole canvas, so the shop's buttons cannot be pressed
        // behind an open popup.
        UiBuild.Image(overlay, Sprite.Square, Dim).RaycastTarget = true;
        overlay.AddComponent<CanvasGroup>();
        var popup = overlay.AddComponent<Popup>();
        popup.popupType = type;
        popup.transition = DisplayTransition.Fade;
        var box = UiBuild.Rect(overlay, "Box", UiBuild.Centre, Vector2.Zero, new Vector2(820, 700));
        UiBuild.Image(box, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.08f }, Question);
        popup.icon = UiBuild.Image(UiBuild.Rect(box, "Icon", UiBuild.Top, new Vector2(0, -40), new Vector2(180, 180)), Sprite.RoundedSquare, Color.White);
        popup.title = Localized(UiBuild.Label(UiBuild.Rect(box, "Title", UiBuild.Top, new Vector2(0, -240), new Vector2(760, 110)), string.Empty, 70, Palette.UiText, bold: true));
        popup.message = Localized(UiBuild.Label(UiBuild.Rect(box, "Message", UiBuild.Top, new Vector2(0, -360), new Vector2(760, 150)), string.Empty, 50, Palette.UiSoft));
        var row = UiBuild.Rect(box, "Buttons", UiBuild.Bottom, new Vector2(0, 40), new Vector2(760, 130));
        // Centred answers side by side with a gap (a rectangle's pivot is its anchor, so offsets from the centre).
        popup.confirmButton = UiBuild.Button(row, "Confirm", confirmKey, UiBuild.Centre, new Vector2(cancelKey is null ? 0f : -185f, 0f), new Vector2(340, 130), Palette.UiAccent, Palette.UiAccentText);
        if (cancelKey is not null)
        {
            // At 185 either side of the centre and 340 wide, the answers span -355 to -15 and 15
            // to 355, leaving a gap of 30. Without a cancel key this button stays null and the
            // confirm button is centred.
            popup.cancelButton = UiBuild.Button(row, "Cancel", cancelKey, UiBuild.Centre, new Vector2(185f, 0f), new Vector2(340, 130), Palette.UiSoft, Palette.UiShadow);
        }

        return popup;
    }

    /// <summary>
    /// Attaches a LocalizedText to the label's own object and returns the same label, so the call
    /// can wrap the label's creation.
    /// </summary>
    private static UiText Localized(UiText text)
    {
        text.SceneObject.AddComponent<LocalizedText>().text = text;
        return text;
    }
}
