using Engine.Rendering;
using Tallowick.Entities;
using Tallowick.Localization;

/// <summary>The shop's "Buy": its confirmation names the item, shows its picture and says what it costs.</summary>
public sealed class ShopPurchaseButton : CustomizeButton
{
    public const string PURCHASE_POPUP_TYPE = "Purchase";

    public ShopPurchaseButton()
    {
        popupType = PURCHASE_POPUP_TYPE;
        priceKey = CustomizationScreen.PriceKey;
    }

    public override string? Title => entity is null ? base.Title : Localization.Get("STR_BUY_ITEM", null, Localization.Get(entity.Name, entity.Name));

    public override string? Message => Localization.Get("POPUP_MSG_Purchase") + "\n" + Localization.GetPlural("STR_PRICE", Price);

    public override Sprite? Icon => entity is null ? null : ShopIcon.PictureOf(entity);
}
