using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Entities;

/// <summary>
/// Sells one entity for coins: a press asks for confirmation through the popup queue (this button is the
/// popup's content), or shows the fail popup when the balance is short. Confirming pays and unlocks,
/// checking price and balance again at that moment, so a balance that fell meanwhile (or a second
/// confirm) never buys on credit.
/// </summary>
public class CustomizeButton : EntityDisplay, IPopupData, ISequenced
{
    /// <summary>Shown when the player cannot afford the entity.</summary>
    public PopupBuilder? failPopup;

    /// <summary>The coin balance.</summary>
    public IPoints? money;

    /// <summary>The entity data key of the price.</summary>
    public string priceKey = EntityPurchase.DefaultPriceKey;

    /// <summary>Activated when the purchase completes.</summary>
    public SceneObject? unlockEffect;

    /// <summary>The card's display controller, found on the same object when loaded; re-initialised after a purchase.</summary>
    public EntityDisplayController? displayController;

    /// <summary>The popup that asks; empty names the popup registered under the empty type.</summary>
    public string popupType = string.Empty;

    /// <summary>Where the confirmation queues among other popups.</summary>
    public int priority = 1;

    /// <summary>Invoked with the entity after it was bought.</summary>
    public readonly CallbackList<Entity> onPurchased = new();

    /// <summary>Invoked with the entity when a purchase was refused for too few coins.</summary>
    public readonly CallbackList<Entity> onRefused = new();

    public virtual string? Title => "STR_CONFIRM";

    public virtual string? Message => "POPUP_MSG_Purchase";

    public virtual Sprite? Icon => null;

    public virtual AudioClip? Audio => null;

    public virtual string? PopupType => popupType;

    public virtual SceneObject? AdditionalContent => null;

    public virtual Action? ConfirmAction => Purchase;

    public virtual Action? CancelAction => () => Popup.HidePopup(this);

    public int Priority => priority;

    public bool Complete => throw new NotImplementedException();

    /// <summary>The entity's price now.</summary>
    public int Price => entity is null ? 0 : EntityPurchase.PriceOf(entity, priceKey);

    public override void ShowEntityInfo(Entity entity) => this.entity = entity;

    /// <summary>The button: the fail popup when the balance is short, else the confirmation (queued).</summary>
    public void TryPurchase()
    {
        if (entity is null || money is null || entity.IsUnlocked())
        {
            return;
        }

        if (money.Value < Price)
        {
            Refuse();
            return;
        }

        if (SequenceManager.Instance is { } queue)
        {
            queue.Queue(this);
        }
        else
        {
            Popup.ShowPopup(this);
        }
    }

    /// <summary>The confirm action: pays and unlocks when still locked and affordable, then refreshes the card.</summary>
    public void Purchase()
    {
        if (entity is null || money is null)
        {
            return;
        }

        switch (EntityPurchase.Buy(entity, money, priceKey))
        {
            case PurchaseResult.Bought:
                unlockEffect?.SetActive(true);
                displayController?.Initialize(entity);
                onPurchased.Invoke(entity);
                break;
            case PurchaseResult.NotEnoughCoins:
                Refuse();
                break;
        }
    }

    public void BeforeTask()
    {
    }

    public void SkipTask()
    {
    }

    public IEnumerator StartTask() => Popup.ShowAndWait(this, this);

    protected override void OnCreate() => displayController ??= GetComponent<EntityDisplayController>();

    protected override void OnEnable() => unlockEffect?.SetActive(false);

    // Listeners may fill the fail popup in (how many coins are missing) before it shows.
    private void Refuse()
    {
        if (entity is not null)
        {
            onRefused.Invoke(entity);
        }

        failPopup?.Show();
    }
}
