using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Localization;
using Tallowick.Monetization;

/// <summary>"No ads" in the shop: paid in coins after a confirmation, it moves the player into the tier that sees no advertisements.</summary>
public sealed class NoAdsButton : Component
{
    public IPoints? coins;
    public IPurchaseConfirmation? confirmation;
    public CustomizationScreen? shop;
    public UiText? label;
    public Button? button;
    public int price = GameAds.NO_ADS_PRICE;

    public static bool Bought => GameAds.NoAds?.CurrentValue == true;

    public void TryBuy()
    {
        if (Bought || coins is null)
        {
            return;
        }

        if (coins.Value < price)
        {
            shop?.messageText?.Text = Localization.Get("POPUP_MSG_NotEnoughCoins");
            return;
        }

        if (confirmation is null)
        {
            Buy();
            return;
        }

        confirmation.Ask(Localization.Get("STR_CONFIRM"), Localization.Get("POPUP_MSG_Purchase"), Buy);
    }

    public void Buy()
    {
        if (Bought || coins is null || coins.Value < price || GameAds.NoAds is not { } noAds)
        {
            return;
        }

        coins.AddPoints(-price);
        noAds.CurrentValue = true;
        Refresh();
    }

    public void Refresh()
    {
        label?.Text = Bought ? Localization.Get("AD_NO_ADS_BOUGHT") : Localization.Get("AD_NO_ADS", null, price);
        button?.Interactable = !Bought;
    }

    protected override void OnEnable() => Refresh();
}
