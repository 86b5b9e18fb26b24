/*
 * Sells the tier without advertisements for coins. TryBuy turns away a player who has bought
 * already or is short of coins, then queues this object, which is both the queued step and the
 * data of its popup; confirming the popup runs Buy. Buy takes the coins and sets the profile value
 * that Bought reads, and Refresh brings the label and button into line.
 */
using System.Collections;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Localization;
using Tallowick.Monetization;
using Tallowick.UI;

/// <summary>
/// "No ads" in the shop: paid in coins after a confirmation (the shop's purchase popup, through the popup
/// queue), it moves the player into the tier that sees no advertisements.
/// </summary>
public sealed class NoAdsButton : Component, IPopupData, ISequenced
{
    public IPoints? coins;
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

        // With 260 coins and a price of 300, the notice asks for the missing 40.
        if (coins.Value < price)
        {
            if (shop?.notEnoughCoins is { } notice)
            {
                notice.Message = Localization.GetPlural("STR_NEED_COINS", price - coins.Value);
                notice.Show();
            }

            return;
        }

        // Without a queue there is no popup to confirm in, so the purchase goes through at once.
        if (SequenceManager.Instance is { } queue)
        {
            queue.Queue(this);
        }
        else
        {
            Buy();
        }
    }

    public string? Title => Localization.Get("AD_NO_ADS", null, price);

    public string? Message => Localization.Get("POPUP_MSG_Purchase");

    public Sprite? Icon => null;

    public AudioClip? Audio => null;

    public string? PopupType => ShopPurchaseButton.PURCHASE_POPUP_TYPE;

    public SceneObject? AdditionalContent => null;

    public Action? ConfirmAction => Buy;

    public Action? CancelAction => () => Popup.HidePopup(this);

    public int Priority => 1;

    public bool Complete => throw new NotImplementedException();

    public void BeforeTask()
    {
    }

    public void SkipTask()
    {
    }

    public IEnumerator StartTask() => Popup.ShowAndWait(this, this);

    public void Buy()
    {
        // Checked again because coins may have been spent while the popup waited. A missing
        // profile value also stops here, before payment.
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
