using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Localization;

/// <summary>Composes the customisation screen on its own canvas above the run's interface.</summary>
public static class CustomizationScreenBuilder
{
    public const int CanvasOrder = 20;
    public const float CardHeight = 230f;
    public const float CardGap = 20f;
    public const float CardWidth = 900f;
    public const float TabWidth = 290f;
    public const float TabHeight = 120f;
    public const float PagesTop = -400f;

    private static readonly Color Dim = new(0.05f, 0.08f, 0.18f, 0.6f);
    private static readonly Color Panel = new(0.11f, 0.16f, 0.29f, 0.95f);
    private static readonly Color Question = new(0.18f, 0.26f, 0.45f, 1f);
    private static readonly Color CardColor = new(1f, 1f, 1f, 0.1f);
    private static readonly Color Refusal = Color.FromHex("#FF6B6B");

    /// <summary>One page of the screen: the kind of item it lists, its tab's text key, and where choices go.</summary>
    public readonly record struct Section(string TitleKey, Entity? Kind, ContextManager? Context);

    public static CustomizationScreen Build(Scene scene, IPoints? coins, params Section[] sections)
    {
        static string T(string key) => Localization.Get(key, key);

        var root = scene.CreateObject("Customisation");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screen = root.AddComponent<CustomizationScreen>();
        screen.coins = coins;

        var shop = UiBuild.Fill(root, "Shop");
        UiBuild.Image(shop, Sprite.Square, Dim);
        var card = UiBuild.Fill(shop, "Panel", 40);
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.05f }, Panel);
        UiBuild.Label(UiBuild.Rect(card, "Heading", new Vector2(0, 1), new Vector2(60, -50), new Vector2(640, 140)), T("STR_CUSTOMISE"), 90, Palette.UiText, bold: true, TextAlignment.Left);
        var balance = UiBuild.Rect(card, "Coins", new Vector2(1, 1), new Vector2(-50, -80), new Vector2(250, 90));
        UiBuild.Image(UiBuild.Rect(balance, "Coin", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(70, 70)), Sprite.Circle, Palette.Gold);
        screen.coinsText = UiBuild.Label(UiBuild.Rect(balance, "Amount", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 90)), "0", 56, Palette.UiSoft, bold: true, TextAlignment.Right);

        var pages = new SceneObject[sections.Length];
        var tabs = new Button[sections.Length];
        var left = -(sections.Length - 1) * (TabWidth + CardGap) * 0.5f;
        for (var i = 0; i < sections.Length; i++)
        {
            var index = i;
            var position = new Vector2(left + i * (TabWidth + CardGap), -230);
            tabs[i] = UiBuild.Button(card, "Tab " + sections[i].TitleKey, T(sections[i].TitleKey), UiBuild.Top, position, new Vector2(TabWidth, TabHeight), Palette.UiSoft, Palette.UiShadow);
            tabs[i].OnClick.AddListener(() => screen.ShowTab(index));
            pages[i] = BuildPage(card, screen, sections[i]);
        }

        screen.pages = pages;
        screen.tabs = tabs;

        screen.messageText = UiBuild.Label(UiBuild.Rect(card, "Message", UiBuild.Bottom, new Vector2(0, 220), new Vector2(900, 100)), string.Empty, 56, Refusal, bold: true);
        var back = UiBuild.Button(card, "Back", T("STR_BACK"), UiBuild.Bottom, new Vector2(0, 60), new Vector2(400, 130), Palette.UiAccent, Palette.UiAccentText);
        back.OnClick.AddListener(screen.Close);
        screen.panel = shop.AddComponent<PanelFade>();

        // Last child of the canvas, so it is drawn over the shop and takes the pointer first.
        var confirmation = BuildConfirmation(root);
        screen.confirmation = confirmation;
        screen.ShowTab(0);
        screen.panel.Snap(false);
        confirmation.panel!.Snap(false);
        return screen;
    }

    private static SceneObject BuildPage(SceneObject card, CustomizationScreen screen, Section section)
    {
        var page = UiBuild.Fill(card, "Page " + section.TitleKey);
        if (section.Kind is null)
        {
            return page;
        }

        var connections = Key.FindAll<TemplateConnection>();
        var row = 0;
        for (var i = 0; i < connections.Length; i++)
        {
            var item = connections[i];
            if (ReferenceEquals(item, section.Kind) || !item.IsEntity(section.Kind))
            {
                continue;
            }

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
        card.context = section.Context;
        card.kind = section.Kind;
        card.icon = UiBuild.Image(UiBuild.Rect(cardObject, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(150, 150)), new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.3f }, Color.White);
        card.nameText = UiBuild.Label(UiBuild.Rect(cardObject, "Name", new Vector2(0, 0.5f), new Vector2(220, 40), new Vector2(390, 90)), item.Name, 42, Palette.UiText, bold: true, TextAlignment.Left);
        card.statusText = UiBuild.Label(UiBuild.Rect(cardObject, "Status", new Vector2(0, 0.5f), new Vector2(220, -50), new Vector2(390, 80)), string.Empty, 42, Palette.UiAccent, alignment: TextAlignment.Left);
        card.buyButton = UiBuild.Button(cardObject, "Buy", Localization.Get("STR_BUY"), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(260, 120), Palette.UiAccent, Palette.UiAccentText);
        card.selectButton = UiBuild.Button(cardObject, "Select", Localization.Get("STR_SELECT"), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(260, 120), Palette.UiSoft, Palette.UiShadow);
        card.selectLabel = card.selectButton.SceneObject.GetComponentInChildren<UiText>();
        card.ShowEntityInfo(item);
        return card;
    }

    private static ConfirmationPanel BuildConfirmation(SceneObject root)
    {
        static string T(string key) => Localization.Get(key, key);

        var overlay = UiBuild.Fill(root, "Confirmation");
        UiBuild.Image(overlay, Sprite.Square, Dim);
        var panel = overlay.AddComponent<ConfirmationPanel>();
        var box = UiBuild.Rect(overlay, "Box", UiBuild.Centre, Vector2.Zero, new Vector2(820, 520));
        UiBuild.Image(box, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.1f }, Question);
        panel.titleText = UiBuild.Label(UiBuild.Rect(box, "Title", UiBuild.Top, new Vector2(0, -40), new Vector2(760, 120)), T("STR_CONFIRM"), 80, Palette.UiText, bold: true);
        panel.messageText = UiBuild.Label(UiBuild.Rect(box, "Message", UiBuild.Centre, new Vector2(0, 20), new Vector2(760, 140)), T("POPUP_MSG_Purchase"), 54, Palette.UiSoft);
        var yes = UiBuild.Button(box, "Yes", T("STR_YES"), UiBuild.Bottom, new Vector2(-190, 50), new Vector2(320, 130), Palette.UiAccent, Palette.UiAccentText);
        yes.OnClick.AddListener(panel.Confirm);
        var no = UiBuild.Button(box, "No", T("STR_NO"), UiBuild.Bottom, new Vector2(190, 50), new Vector2(320, 130), Palette.UiSoft, Palette.UiShadow);
        no.OnClick.AddListener(panel.Cancel);
        panel.panel = overlay.AddComponent<PanelFade>();
        return panel;
    }
}
