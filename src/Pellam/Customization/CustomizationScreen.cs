using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Localization;
using Tallowick.UI;

/// <summary>
/// The customisation screen: pages of vehicles, animals and gifts; locked items are bought with coins
/// after a confirmation popup (each card's <see cref="ShopPurchaseButton"/>), unlocked ones are chosen for
/// the next run. The price and the balance are checked again when the purchase is confirmed, so nothing
/// is paid twice or on credit.
/// </summary>
public sealed class CustomizationScreen : Component, IFrameUpdate
{
    /// <summary>The entity data key of an item's price in coins.</summary>
    public const string PriceKey = "Price";

    /// <summary>Seconds a message under the items stays before it goes.</summary>
    public const float MESSAGE_SECONDS = 2.5f;

    public IPoints? coins;

    /// <summary>The popup shown when the balance is short; its message is filled with the coins missing.</summary>
    public PopupBuilder? notEnoughCoins;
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

    private bool listeningToBalance;
    private float messageLeft;

    public int CurrentTab { get; private set; }

    public bool IsOpen => panel?.Shown ?? false;

    public void Open()
    {
        if (coins is Tallowick.Scoring.Score score && !listeningToBalance)
        {
            score.OnScoreChanged += RefreshBalance;
            listeningToBalance = true;
        }

        SetMessage(string.Empty, Palette.Success);
        ShowTab(CurrentTab);
        Refresh();
        panel?.Show();
    }

    public void Close()
    {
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
            UiBuild.ShowChosen(tabs[i], i == CurrentTab);
        }

        SetMessage(string.Empty, Palette.Success);
    }

    /// <summary>"Buy" on the card of <paramref name="entity"/>: the confirmation through the popup queue, or the not-enough-coins popup.</summary>
    public void TryPurchase(Entity entity)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (ReferenceEquals(cards[i].entity, entity))
            {
                cards[i].purchase?.TryPurchase();
                return;
            }
        }
    }

    /// <summary>A card sold its item: the success message for a while, every card refreshed.</summary>
    public void OnPurchased(Entity entity)
    {
        SetMessage(Localization.Get("POPUP_MSG_Purchased", "{0}", Localization.Get(entity.Name, entity.Name)), Palette.Success);
        onPurchased.Invoke(entity);
        Refresh();
    }

    /// <summary>A card refused for too few coins: the popup says how many are missing.</summary>
    public void OnRefused(Entity entity)
    {
        if (notEnoughCoins is not null)
        {
            var missing = Math.Max(0, EntityPurchase.PriceOf(entity, PriceKey) - (coins?.Value ?? 0));
            notEnoughCoins.Message = Localization.GetPlural("STR_NEED_COINS", missing);
        }

        Refresh();
    }

    /// <summary>A card gave its free gift: the gift's name for a while, the hero rebuilt, every card refreshed.</summary>
    public void OnFreeGift(Entity gift)
    {
        SetMessage(Localization.Get("STR_FREE_GIFT_GRANTED", "{0}", Localization.Get(gift.Name, gift.Name)), Palette.Success);
        Refresh();
        onSelectionChanged.Invoke();
    }

    /// <summary>A free gift's video was not watched to its end: nothing was given, and the card says so.</summary>
    public void OnNoVideo() => SetMessage(Localization.Get("STR_FREE_GIFT_NO_VIDEO"), Palette.Refusal);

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

    /// <summary>"Select" on a gift: puts it in the throw or leaves it out; the last gift thrown stays in.</summary>
    public void ToggleThrown(Entity gift, Entity kind)
    {
        if (!gift.IsUnlocked())
        {
            return;
        }

        GiftChoice.SetThrown(gift, kind, !GiftChoice.IsThrown(gift));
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

    protected override void OnCreate() => Localization.OnLanguageChanged += Refresh;

    protected override void OnDestroy()
    {
        Localization.OnLanguageChanged -= Refresh;
        StopListeningToBalance();
    }

    private void StopListeningToBalance()
    {
        if (listeningToBalance && coins is Tallowick.Scoring.Score score)
        {
            score.OnScoreChanged -= RefreshBalance;
        }

        listeningToBalance = false;
    }

    public void OnFrame()
    {
        if (messageLeft <= 0f)
        {
            return;
        }

        messageLeft -= World.Time.UnscaledDeltaTime;
        if (messageLeft <= 0f)
        {
            SetMessage(string.Empty, Palette.Success);
        }
    }

    private void SetMessage(string text, Engine.Rendering.Color color)
    {
        messageLeft = text.Length == 0 ? 0f : MESSAGE_SECONDS;
        if (messageText is not null)
        {
            messageText.Text = text;
            messageText.Color = color;
        }
    }
}
