using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Backend;
using Tallowick.DataBinding;
using Tallowick.Entities;
using L = Tallowick.Localization.Localization;

/// <summary>
/// Gives the prizes of closed seasons and tells the player, one message after the other. A prize the player
/// already owns gives <see cref="fallbackReward"/> instead; either way the message names the prize.
/// </summary>
public sealed partial class PrizePopup : Component
{
    public UiText? messageText;
    public Button? okButton;
    public Entity? fallbackReward;

    /// <summary>The message's key; argument 0 is the prize's name.</summary>
    public string leaderboardRewardPopupStringId = "STR_PRIZE_WON";

    private readonly Queue<string> messages = new();
    private Action? onPrizeReceived;
    private Action<string>? onProcessingPrize;

    public int Waiting => messages.Count;

    protected override void OnCreate()
    {
        okButton?.OnClick.AddListener(Next);
        SceneObject.SetActive(false);
        onPrizeReceived = static () => LeaderboardManager.Instance?.AcknowledgePendingPrizes();
        onProcessingPrize = GivePrize;
        LeaderboardManager.OnProcessingPrize.AddListener(onProcessingPrize);
        LeaderboardManager.RegisterOnPrizeReceivedEvent(onPrizeReceived);
    }

    protected override void OnDestroy()
    {
        if (onProcessingPrize is not null)
        {
            LeaderboardManager.OnProcessingPrize.RemoveListener(onProcessingPrize);
        }

        LeaderboardManager.UnregisterOnPrizeReceivedEvent(onPrizeReceived);
    }

    /// <summary>Unlocks the prize, or the fallback when the prize is owned already, and queues its message.</summary>
    public void GivePrize(string objectId)
    {
        if (Key.GetKey(objectId) is not Entity entity)
        {
            return;
        }

        if (entity.IsUnlocked() && entity is not CoinRewardEntity)
        {
            fallbackReward?.Unlock();
        }
        else
        {
            entity.Unlock();
        }

        ShowRewardMessage(entity.Name);
    }

    public void ShowRewardMessage(string name)
    {
        var text = L.Get(leaderboardRewardPopupStringId, leaderboardRewardPopupStringId, L.Get(name));
        messages.Enqueue(Placeholder().Replace(text, Bound));
        if (!SceneObject.ActiveSelf)
        {
            Next();
        }
    }

    /// <summary>Shows the next message, or closes when none is left.</summary>
    public void Next()
    {
        if (messages.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }

        SceneObject.SetActive(true);
        if (messageText is not null)
        {
            messageText.Text = messages.Dequeue();
        }
    }

    /// <summary>"{{key}}" or "{{key:format}}": the bound value, formatted when asked; empty when nothing is bound.</summary>
    private static string Bound(Match match)
    {
        var parts = match.Value[2..^2].Split(':');
        var value = DataBindingManager.Get(parts[0]);
        if (value is null)
        {
            return string.Empty;
        }

        return parts.Length == 2 && value is IFormattable formattable
            ? formattable.ToString(parts[1], CultureInfo.CurrentCulture)
            : value.ToString() ?? string.Empty;
    }

    [GeneratedRegex(@"\{\{[^}]*}}")]
    private static partial Regex Placeholder();
}
