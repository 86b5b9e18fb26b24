using Engine.Core;
using Engine.Logging;
using Engine.UI;

namespace Tallowick.Entities;

/// <summary>A button that buys its entity with coins at once, without asking.</summary>
public class EntityUnlockButton : EntityDisplay
{
    /// <summary>The currency object to use.</summary>
    public IPoints? currencyObject;

    /// <summary>Key to access cost in entity.</summary>
    public string costKey = EntityPurchase.DefaultPriceKey;

    /// <summary>Purchase success event.</summary>
    public readonly CallbackList onSuccess = new();

    /// <summary>Purchase fail event.</summary>
    public readonly CallbackList onFail = new();

    private Button? button;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(TryPurchase);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(TryPurchase);

    public override void ShowEntityInfo(Entity entity) => this.entity = entity;

    public void TryPurchase()
    {
        if (entity is null || currencyObject is null)
        {
            return;
        }

        switch (EntityPurchase.Buy(entity, currencyObject, costKey))
        {
            case PurchaseResult.Bought:
                onSuccess.Invoke();
                break;
            case PurchaseResult.NotEnoughCoins:
                onFail.Invoke();
                break;
            default:
                // Paying again for something already owned would only take the player's coins.
                Log.Info(entity.AssetName + " is unlocked already; nothing was charged.");
                break;
        }
    }
}
