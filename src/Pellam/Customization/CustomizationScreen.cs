using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Localization;

/// <summary>
/// The customisation screen: pages of vehicles, animals and gifts; locked items are bought with coins
/// after a confirmation, unlocked ones are chosen for the next run. The price and the balance are
/// checked again when the purchase is confirmed, so nothing is paid twice or on credit.
/// </summary>
public sealed class CustomizationScreen : Component
{
    /// <summary>The entity data key of an item's price in coins.</summary>
    public const string PriceKey = "Price";

    public IPoints? coins;
    public IPurchaseConfirmation? confirmation;
    public PanelFade? panel;
    public UiText? coinsText;
    public UiText? messageText;

    /// <summary>One page per tab, in tab order.</summary>
    public SceneObject[] pages = [];

    /// <summary>The tab buttons; the open tab's is not interactable.</summary>
    public Button[] tabs = [];

    public readonly List<ShopCard> cards = [];

    /// <summary>A selection changed: the scene rebuilds the hero from the contexts.</summary>
    public readonly CallbackList onSelectionChanged = new();

    /// <summary>An item was bought.</summary>
    public readonly CallbackList<Entity> onPurchased = new();

    /// <summary>Pressed "Back".</summary>
    public readonly CallbackList onClosed = new();

    private Entity? pendingPurchase;
    private bool listeningToBalance;

    public int CurrentTab { get; private set; }

    /// <summary>The item waiting for the player's confirmation, if any.</summary>
    public Entity? PendingPurchase => pendingPurchase;

    public bool IsOpen => panel?.Shown ?? false;

    public void Open()
    {
        if (coins is Tallowick.Scoring.Score score && !listeningToBalance)
        {
            score.OnScoreChanged += RefreshBalance;
            listeningToBalance = true;
        }

        SetMessage(string.Empty);
        ShowTab(CurrentTab);
        Refresh();
        panel?.Show();
    }

    public void Close()
    {
        confirmation?.Cancel();
        pendingPurchase = null;
        StopListeningToBalance();
        panel?.Hide();
        onClosed.Invoke();
    }

    public void ShowTab(int index)
    {
        if (pages.Length == 0)
        {
            return;
        }

        CurrentTab = Math.Clamp(index, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == CurrentTab);
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i].Interactable = i != CurrentTab;
        }

        SetMessage(string.Empty);
    }

    /// <summary>"Buy": refuses with a message when the balance is short, otherwise asks for confirmation.</summary>
    public void TryPurchase(Entity entity)
    {
        if (coins is null)
        {
            return;
        }

        switch (EntityPurchase.Check(entity, coins, PriceKey))
        {
            case PurchaseResult.NotEnoughCoins:
                SetMessage(Localization.Get("POPUP_MSG_NotEnoughCoins"));
                return;
            case PurchaseResult.AlreadyUnlocked:
                Refresh();
                return;
        }

        // An open question for another item is withdrawn first, so its cancel cannot clear this one.
        confirmation?.Cancel();
        pendingPurchase = entity;
        if (confirmation is null)
        {
            ConfirmPurchase();
            return;
        }

        confirmation.Ask(Localization.Get("STR_CONFIRM"), Localization.Get("POPUP_MSG_Purchase"), ConfirmPurchase, CancelPurchase);
    }

    /// <summary>The confirmation's answer "yes": pays for the waiting item when it is still locked and affordable.</summary>
    public void ConfirmPurchase()
    {
        var entity = pendingPurchase;
        pendingPurchase = null;
        if (entity is null || coins is null)
        {
            return;
        }

        switch (EntityPurchase.Buy(entity, coins, PriceKey))
        {
            case PurchaseResult.Bought:
                SetMessage(Localization.Get("POPUP_MSG_NewItem", "{0}", Localization.Get(entity.Name, entity.Name)));
                onPurchased.Invoke(entity);
                break;
            case PurchaseResult.NotEnoughCoins:
                SetMessage(Localization.Get("POPUP_MSG_NotEnoughCoins"));
                break;
        }

        Refresh();
    }

    public void CancelPurchase() => pendingPurchase = null;

    /// <summary>"Select": makes an unlocked item the choice for the next run.</summary>
    public void Select(Entity entity, IContextManager context)
    {
        if (!entity.IsUnlocked())
        {
            return;
        }

        context.Set(entity);
        Refresh();
        onSelectionChanged.Invoke();
    }

    /// <summary>Shows the balance and every card's current state.</summary>
    public void Refresh()
    {
        RefreshBalance();

        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].entity is { } entity)
            {
                cards[i].ShowEntityInfo(entity);
            }
        }
    }

    /// <summary>Writes the coin balance (also whenever it changes while the screen is open).</summary>
    public void RefreshBalance()
    {
        if (coinsText is not null)
        {
            coinsText.Text = (coins?.Value ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDestroy() => StopListeningToBalance();

    private void StopListeningToBalance()
    {
        if (listeningToBalance && coins is Tallowick.Scoring.Score score)
        {
            score.OnScoreChanged -= RefreshBalance;
        }

        listeningToBalance = false;
    }

    private void SetMessage(string text)
    {
        if (messageText is not null)
        {
            messageText.Text = text;
        }
    }
}
