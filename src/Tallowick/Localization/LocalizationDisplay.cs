using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Localization;

/// <summary>Shows the translation of one fixed key, and again whenever the language changes.</summary>
public sealed class LocalizationDisplay : Component
{
    /// <summary>The key for this object to get data from localization.</summary>
    public string key = string.Empty;

    /// <summary>Force the text to upper case.</summary>
    public bool forceUpperCase;

    /// <summary>The interface text on the same object, or null.</summary>
    public UiText? text;

    /// <summary>The world text on the same object, or null.</summary>
    public TextRenderer? worldText;

    /// <summary>Writes the translation of <see cref="key"/> to the interface text, else to the world text.</summary>
    public void LocalizeText()
    {
        if (text is null && worldText is null)
        {
            return;
        }

        var translation = string.IsNullOrEmpty(key) ? string.Empty : Localization.Get(key);
        if (forceUpperCase)
        {
            translation = translation.ToUpperInvariant();
        }

        if (text is not null)
        {
            text.Text = translation;
        }
        else
        {
            worldText!.Text = translation;
        }
    }

    protected override void OnCreate()
    {
        text ??= GetComponent<UiText>();
        worldText ??= GetComponent<TextRenderer>();
        Localization.OnLanguageChanged -= LocalizeText;
        Localization.OnLanguageChanged += LocalizeText;
    }

    protected override void OnStart() => LocalizeText();

    protected override void OnDestroy() => Localization.OnLanguageChanged -= LocalizeText;
}
