using Engine.Core;
using Engine.Scenes;

/// <summary>
/// The pause screen of a run: a card over the stopped game with a column of buttons (Resume, Menu, and
/// whatever else is added to <see cref="buttons"/>). The game's director pauses and resumes; this only shows.
/// </summary>
public sealed class PauseScreen : Component
{
    public PanelFade? panel;

    /// <summary>The column the buttons stand in, top to bottom; <see cref="PauseScreenBuilder.AddButton"/> adds to it.</summary>
    public SceneObject? buttons;

    /// <summary>The card behind the heading and the buttons.</summary>
    public SceneObject? card;

    /// <summary>The pause button on the game screen, hidden while the pause screen is up or no run is being played.</summary>
    public SceneObject? pauseButton;

    /// <summary>Pressed the pause button.</summary>
    public readonly CallbackList onPause = new();

    /// <summary>Pressed "Resume".</summary>
    public readonly CallbackList onResume = new();

    /// <summary>Pressed "Menu".</summary>
    public readonly CallbackList onMenu = new();

    public bool Shown => panel is { Shown: true };

    public void Show()
    {
        panel?.Show();
        pauseButton?.SetActive(false);
    }

    public void Hide() => panel?.Hide();

    /// <summary>Shows the pause button while a run can be paused.</summary>
    public void SetPausable(bool pausable) => pauseButton?.SetActive(pausable && !Shown);
}
