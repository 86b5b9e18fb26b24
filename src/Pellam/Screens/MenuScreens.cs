using Engine.Core;
using Engine.Scenes;
using Engine.UI;

/// <summary>The start screen: title, the player's rank, "Play", "Customise", the coin counter and the version.</summary>
public sealed class MenuScreens : Component
{
    public PanelFade? startPanel;
    public UiText? coinsText;

    /// <summary>The achievements list behind "Achievements", once the scene put it in.</summary>
    public SceneObject? achievementsScreen;

    /// <summary>Where the rank card sits; the menu scene fills it.</summary>
    public SceneObject? rankCard;

    /// <summary>Pressed "Play".</summary>
    public readonly CallbackList onPlay = new();

    /// <summary>Pressed "Customise".</summary>
    public readonly CallbackList onCustomise = new();

    public void ShowStart() => startPanel?.Show();

    public void HideStart() => startPanel?.Hide();
}
