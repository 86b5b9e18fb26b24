using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

/// <summary>The start screen: title, the player's rank, "Play", "Customise", the coin counter and the version.</summary>
public sealed class MenuScreens : Component
{
    public PanelFade? startPanel;
    public UiText? coinsText;

    /// <summary>Where the rank card sits; the menu scene fills it.</summary>
    public SceneObject? rankCard;

    /// <summary>Pressed "Play".</summary>
    public readonly CallbackList onPlay = new();

    /// <summary>Pressed "Customise".</summary>
    public readonly CallbackList onCustomise = new();

    private int shownCoins = -1;

    public void ShowStart() => startPanel?.Show();

    public void HideStart() => startPanel?.Hide();

    /// <summary>Updates the coin counter; the text is rebuilt only when the number changed.</summary>
    public void SetCoins(int coins)
    {
        if (coins != shownCoins && coinsText is not null)
        {
            shownCoins = coins;
            coinsText.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
