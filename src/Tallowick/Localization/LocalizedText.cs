using Tallowick.UI;
using Engine.Rendering;
using Engine.UI;
using Tallowick.DataBinding;

namespace Tallowick.Localization;

/// <summary>
/// Treats whatever its text widget shows as a key and shows the key's translation instead, again after
/// every change of the text and of the language; a text that is not a key stays as it is, so code and
/// data may set either keys or plain texts. Displays waiting for it (a text that fills placeholders)
/// receive the translation instead of the widget.
/// </summary>
public sealed class LocalizedText : BaseDisplayListener<string>
{
    /// <summary>Force the text to upper case.</summary>
    public bool forceUpperCase;

    /// <summary>The interface text on the same object, or null.</summary>
    public UiText? text;

    /// <summary>The world text on the same object, or null.</summary>
    public TextRenderer? worldText;

    /// <summary>Set while this component writes the text itself, so its own change is not taken as a new key.</summary>
    public bool notDirty;

    // The widget shows this component's translation of OriginalValue: a later language without that key
    // then shows the key, not the previous language's text.
    private bool showsTranslation;

    /// <summary>The text the widget shows now.</summary>
    public string TextValue =>
        text?.Text ?? worldText?.Text ?? throw new InvalidOperationException("No text component exists on " + Name);

    /// <summary>Takes <paramref name="value"/> as the text to translate and translates it.</summary>
    public void LocalizeText(string? value)
    {
        if (notDirty)
        {
            return;
        }

        OriginalValue = value;
        showsTranslation = false;
        LocalizeText();
    }

    /// <summary>Shows the translation of the last text taken, when it is a key of the language in use.</summary>
    public void LocalizeText()
    {
        var key = OriginalValue;
        if (key is null || string.IsNullOrWhiteSpace(key) || !(showsTranslation || Localization.ContainsID(key)))
        {
            return;
        }

        notDirty = true;
        try
        {
            var translation = Localization.Get(key);
            if (forceUpperCase)
            {
                translation = translation.ToUpperInvariant();
            }

            SetValue = translation;
            showsTranslation = true;
            if (!TryInvokeOnSetDisplay(translation))
            {
                Write(translation);
            }
        }
        finally
        {
            notDirty = false;
        }
    }

    public override void Initialize(Action<string>? initializeAction, string value)
    {
        if (!waitForParentDisplay)
        {
            WatchWidgets(true);
        }

        base.Initialize(initializeAction, value);
    }

    protected override void OnCreate()
    {
        text ??= GetComponent<UiText>();
        worldText ??= GetComponent<TextRenderer>();
        Localization.OnLanguageChanged -= LocalizeText;
        Localization.OnLanguageChanged += LocalizeText;
        Initialize(LocalizeText, TextValue);
    }

    protected override void OnDestroy()
    {
        Localization.OnLanguageChanged -= LocalizeText;
        UnregisterFromParent(LocalizeText);
        WatchWidgets(false);
    }

    private void OnWidgetChanged()
    {
        if (notDirty)
        {
            return;
        }

        // While other displays wait for the translation they write the widget themselves (filled
        // placeholders); only a new key set from outside replaces the text being translated then.
        var value = TextValue;
        if (OnSetDisplay.Count > 0 && !Localization.ContainsID(value))
        {
            return;
        }

        LocalizeText(value);
    }

    private void WatchWidgets(bool watch)
    {
        // A copy of a live object arrives with the original's subscriptions already pointed at it.
        text?.TextChanged.RemoveListener(OnWidgetChanged);
        worldText?.TextChanged.RemoveListener(OnWidgetChanged);
        if (watch)
        {
            text?.TextChanged.AddListener(OnWidgetChanged);
            worldText?.TextChanged.AddListener(OnWidgetChanged);
        }
    }

    private void Write(string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
        else if (worldText is not null)
        {
            worldText.Text = value;
        }
    }
}
