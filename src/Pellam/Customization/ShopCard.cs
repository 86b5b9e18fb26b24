using Engine.Scenes;
using Engine.UI;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Localization;

/// <summary>
/// One item on the customisation screen: its icon, localised name, and either its price with "Buy"
/// (locked), or "Select"/"Selected" (unlocked, for kinds the player chooses one of).
/// </summary>
public sealed class ShopCard : EntityDisplay
{
    public CustomizationScreen? screen;

    /// <summary>The slot a selection goes to; none for kinds where every unlocked item is used.</summary>
    public ContextManager? context;

    /// <summary>The kind the item belongs to, for the default choice when nothing was chosen yet.</summary>
    public Entity? kind;

    public UiImage? icon;

    /// <summary>The item's stat bar (a gift's bounce); hidden for items without the stat.</summary>
    public EntityStatDisplay? stat;

    /// <summary>Greys the picture of an item still to be bought.</summary>
    public EntityLockMaterials? lockColours;

    /// <summary>Sells the item: asks through the popup queue, or shows the not-enough-coins popup.</summary>
    public ShopPurchaseButton? purchase;
    public UiText? nameText;
    public UiText? statusText;
    public Button? buyButton;
    public Button? selectButton;
    public UiText? selectLabel;

    /// <summary>A gift's free offer (the gift timer, then a video), shown under "Buy" while the gift is next in line.</summary>
    public CustomizeButtonGift? freeGift;

    protected override void OnCreate()
    {
        buyButton?.OnClick.AddListener(Buy);
        selectButton?.OnClick.AddListener(Select);
    }

    protected override void OnDestroy()
    {
        buyButton?.OnClick.RemoveListener(Buy);
        selectButton?.OnClick.RemoveListener(Select);
    }

    /// <summary>This card's item is what the next run uses.</summary>
    public bool IsSelected => entity is TemplateConnection item && (context is null
        ? GiftChoice.IsThrown(item)
        : ReferenceEquals(PlayerController.Chosen(context, kind), item));

    public override void ShowEntityInfo(Entity entity)
    {
        this.entity = entity;
        if (nameText is not null)
        {
            nameText.Text = Localization.Get(entity.Name, entity.Name);
        }

        if (icon is not null)
        {
            icon.Sprite = ShopIcon.PictureOf(entity);
            icon.Color = ShopIcon.TintOf(icon.Sprite);
        }

        if (lockColours?.ID is { } identification && icon?.Sprite?.Texture is not null)
        {
            identification.entity = entity;
            lockColours.Initialize();
        }

        purchase?.ShowEntityInfo(entity);
        stat?.ShowEntityInfo(entity);

        var unlocked = entity.IsUnlocked();
        var selected = IsSelected;
        buyButton?.SceneObject.SetActive(!unlocked);
        if (freeGift is not null)
        {
            freeGift.ShowEntityInfo(entity);
            PlaceBuy(freeGift.Offering);
        }

        selectButton?.SceneObject.SetActive(unlocked);
        if (selectButton is not null)
        {
            // A chosen vehicle or animal stays chosen until another is; a gift in the mix can be left out again.
            selectButton.Interactable = context is null || !selected;
            UiBuild.ShowChosen(selectButton, selected);
        }

        if (selectLabel is not null)
        {
            selectLabel.Text = Localization.Get(selected ? "STR_SELECTED" : "STR_SELECT");
        }

        if (statusText is not null)
        {
            var price = EntityPurchase.PriceOf(entity, CustomizationScreen.PriceKey);
            // Chosen items say so on their button; items that are all used at once just read as owned.
            statusText.Text = !unlocked ? Localization.GetPlural("STR_PRICE", price) : string.Empty;
        }
    }

    // "Buy" makes room for the free offer below it, and takes the card's whole side again without one.
    private void PlaceBuy(bool besideOffer)
    {
        if (buyButton is null)
        {
            return;
        }

        var rect = UiRect.Of(buyButton.SceneObject);
        rect.AnchoredPosition = besideOffer ? FreeGiftCardBuilder.BuyAbovePosition : CustomizationScreenBuilder.BuyPosition;
        rect.SizeDelta = besideOffer ? FreeGiftCardBuilder.BuyAboveSize : CustomizationScreenBuilder.BuySize;
    }

    /// <summary>The "Buy" button.</summary>
    public void Buy() => purchase?.TryPurchase();

    /// <summary>The "Select" button.</summary>
    public void Select()
    {
        if (screen is null || entity is null)
        {
            return;
        }

        if (context is not null)
        {
            screen.Select(entity, context);
        }
        else if (kind is not null)
        {
            screen.ToggleThrown(entity, kind);
        }
    }
}
