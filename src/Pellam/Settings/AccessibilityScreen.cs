using Engine.Scenes;
using Engine.UI;
using Tallowick.Localization;

/// <summary>
/// The accessibility choices, opened from the settings: the text size, the colour-blind-safe palette and
/// reduced motion. Each is stored and applied the moment it is chosen, so the screen itself shows the new
/// text size at once.
/// </summary>
public sealed class AccessibilityScreen : Component
{
    public PanelFade? panel;

    /// <summary>One button per text size, in the order of <see cref="TextSize"/>.</summary>
    public Button[] textSizeButtons = [];
    public Button? standardColours;
    public Button? safeColours;
    public Button? motionButton;
    public UiText? motionLabel;

    /// <summary>The aim line, forces and basket marker as the chosen palette draws them.</summary>
    public PalettePreview? preview;

    public bool IsOpen => panel?.Shown ?? false;

    public void Open()
    {
        Refresh();
        panel?.Show();
    }

    /// <summary>"Back" (also when the settings under it close): the settings again.</summary>
    public void Close() => panel?.Hide();

    public void ChooseTextSize(TextSize size)
    {
        AccessibilityOptions.SetTextSize(World, size);
        Refresh();
    }

    public void ChooseColourSafe(bool on)
    {
        AccessibilityOptions.SetColourSafe(World, on);
        Refresh();
    }

    public void ToggleReduceMotion()
    {
        AccessibilityOptions.SetReduceMotion(World, !AccessibilityOptions.ReduceMotion);
        Refresh();
    }

    /// <summary>Shows every control as the stored choices stand.</summary>
    public void Refresh()
    {
        for (var i = 0; i < textSizeButtons.Length; i++)
        {
            UiBuild.ShowChosen(textSizeButtons[i], i == (int)AccessibilityOptions.TextSize);
        }

        if (standardColours is not null)
        {
            UiBuild.ShowChosen(standardColours, !AccessibilityOptions.ColourSafe);
        }

        if (safeColours is not null)
        {
            UiBuild.ShowChosen(safeColours, AccessibilityOptions.ColourSafe);
        }

        preview?.Show(AccessibilityOptions.Palette);
        var calm = AccessibilityOptions.ReduceMotion;
        if (motionLabel is not null)
        {
            motionLabel.Text = Localization.Get(calm ? "STR_ON" : "STR_OFF");
        }

        if (motionButton is not null)
        {
            UiBuild.ShowChosen(motionButton, calm);
        }
    }

    protected override void OnCreate() => Localization.OnLanguageChanged += Refresh;

    protected override void OnDestroy() => Localization.OnLanguageChanged -= Refresh;
}
