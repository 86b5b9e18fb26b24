using Tallowick.UI;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Engine.UI;

namespace Tallowick.DataBinding;

/// <summary>
/// Fills the {{key}} placeholders of its text from the board and refills them whenever one of those
/// values changes; {{key:format}} formats the value (e.g. {{score:N0}}), and a key with no value shows as
/// nothing. Waiting for a translation (a localised text as parent display), it fills the translation,
/// so translations may hold placeholders. Without <see cref="useRegex"/> it shows the value of
/// <see cref="key"/> instead.
/// </summary>
public sealed partial class BindText : BaseDisplayListener<string>, IBindable
{
    /// <summary>If we should bind via regex.</summary>
    public bool useRegex = true;

    /// <summary>The key to bind to.</summary>
    public string key = "TextKey";

    /// <summary>The interface text on the same object, or null.</summary>
    public UiText? text;

    /// <summary>The world text on the same object, or null.</summary>
    public TextRenderer? worldText;

    /// <summary>The keys bound from placeholders.</summary>
    public List<string> keys = [];

    private readonly List<string> boundKeys = [];

    /// <summary>The text the widget shows now.</summary>
    public string TextValue =>
        text?.Text ?? worldText?.Text ?? throw new InvalidOperationException("No text component exists on " + Name);

    /// <summary>Takes <paramref name="value"/> as the text whose placeholders are filled, binds their keys and fills them.</summary>
    public void Bind(string? value)
    {
        OriginalValue = value;
        UnbindAll();
        keys.Clear();
        if (useRegex)
        {
            foreach (Match match in Placeholder().Matches(value ?? string.Empty))
            {
                var placeholderKey = KeyOf(match.Value);
                keys.Add(placeholderKey);
                BindKey(placeholderKey);
            }
        }
        else
        {
            BindKey(key);
        }

        UpdateBindData();
    }

    public void UpdateBindData()
    {
        if (useRegex)
        {
            SetValue = Placeholder().Replace(OriginalValue ?? string.Empty, static match => Fill(match.Value));
        }
        else if (DataBindingManager.Get(key) is { } value)
        {
            SetValue = Convert.ToString(value, Tallowick.Localization.Localization.Culture);
        }

        // Nothing to show yet (no value under the key): the widget keeps its text.
        if (SetValue is null)
        {
            return;
        }

        if (text is not null)
        {
            text.Text = SetValue;
        }
        else if (worldText is not null)
        {
            worldText.Text = SetValue;
        }
    }

    protected override void OnCreate()
    {
        text ??= GetComponent<UiText>();
        worldText ??= GetComponent<TextRenderer>();
        Initialize(Bind, TextValue);
    }

    protected override void OnDestroy()
    {
        UnbindAll();
        UnregisterFromParent(Bind);
    }

    [GeneratedRegex(@"\{\{[^}]*}}")]
    private static partial Regex Placeholder();

    /// <summary>The key of a placeholder: its inner text up to the first ':'.</summary>
    private static string KeyOf(string placeholder)
    {
        var inner = placeholder.AsSpan(2, placeholder.Length - 4);
        var colon = inner.IndexOf(':');
        return (colon < 0 ? inner : inner[..colon]).ToString();
    }

    /// <summary>The text of one placeholder: nothing without a value, the value formatted with a single format part, else its text form.</summary>
    private static string Fill(string placeholder)
    {
        var parts = placeholder[2..^2].Split(':');
        var value = DataBindingManager.Get(parts[0]);
        if (value is null)
        {
            return string.Empty;
        }

        if (parts.Length == 2 && value is IFormattable formattable)
        {
            try
            {
                return formattable.ToString(parts[1], Tallowick.Localization.Localization.Culture);
            }
            catch (FormatException)
            {
                // A format the value does not understand (a typo in a translation) shows the plain value.
                return Convert.ToString(value, Tallowick.Localization.Localization.Culture) ?? string.Empty;
            }
        }

        return Convert.ToString(value, Tallowick.Localization.Localization.Culture) ?? string.Empty;
    }

    private void BindKey(string boundKey)
    {
        DataBindingManager.Bind(boundKey, this);
        boundKeys.Add(boundKey);
    }

    private void UnbindAll()
    {
        foreach (var boundKey in boundKeys)
        {
            DataBindingManager.Unbind(boundKey, this);
        }

        boundKeys.Clear();
    }
}
