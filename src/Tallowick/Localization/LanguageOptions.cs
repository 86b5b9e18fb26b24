using Engine.Scenes;
using Engine.UI;
using Tallowick.Assets;

namespace Tallowick.Localization;

/// <summary>
/// The language picker: fills a dropdown with the offered languages (by their display names, in key
/// order) and switches the language when one is chosen. For a picker made of buttons, bind them to
/// <see cref="SelectNext"/> and <see cref="SelectPrevious"/> and show the choice in <see cref="label"/>.
/// The picker follows language changes made elsewhere.
/// </summary>
public sealed class LanguageOptions : Component
{
    /// <summary>Fill the picker only after the asset manager reports its assets loaded.</summary>
    public bool usingAssetManager;

    /// <summary>The dropdown to fill, or null (found on the same object when not set).</summary>
    public Dropdown? dropdown;

    /// <summary>Shows the display name of the language in use, or null.</summary>
    public UiText? label;

    /// <summary>The tables listed in the picker, in picker order.</summary>
    public Localization[] activeLocalizations = [];

    private bool filled;

    /// <summary>Switches to the language at <paramref name="index"/> of the picker; an index outside it is ignored.</summary>
    public void OnLanguageSelected(int index)
    {
        if (index >= 0 && index < activeLocalizations.Length)
        {
            Localization.SetLanguage(activeLocalizations[index].AssetName);
        }
    }

    /// <summary>Switches to the next offered language, after the last back to the first.</summary>
    public void SelectNext() => Step(1);

    /// <summary>Switches to the previous offered language, before the first round to the last.</summary>
    public void SelectPrevious() => Step(-1);

    /// <summary>Lists the offered languages in the picker and shows the one in use.</summary>
    public void FillOptions()
    {
        if (IsDestroyed)
        {
            return;
        }

        var tables = Key.FindAll<Localization>();
        var offered = new List<Localization>(tables.Length);
        foreach (var table in tables)
        {
            if (table.active)
            {
                offered.Add(table);
            }
        }

        activeLocalizations = [.. offered];
        filled = true;
        if (dropdown is not null)
        {
            dropdown.OnValueChanged.RemoveListener(OnLanguageSelected);
            dropdown.ClearOptions();
            var names = new List<string>(activeLocalizations.Length);
            foreach (var table in activeLocalizations)
            {
                names.Add(DisplayNameOf(table));
            }

            dropdown.AddOptions(names);
            dropdown.OnValueChanged.AddListener(OnLanguageSelected);
        }

        ShowCurrent();
    }

    protected override void OnCreate()
    {
        dropdown ??= GetComponent<Dropdown>();
        Localization.OnLanguageChanged -= ShowCurrent;
        Localization.OnLanguageChanged += ShowCurrent;
    }

    protected override void OnStart()
    {
        if (usingAssetManager)
        {
            AssetManager.InvokeOnAssetsLoaded(FillOptions);
        }
        else
        {
            FillOptions();
        }
    }

    protected override void OnDestroy()
    {
        Localization.OnLanguageChanged -= ShowCurrent;
        dropdown?.OnValueChanged.RemoveListener(OnLanguageSelected);
    }

    private static string DisplayNameOf(Localization table) =>
        string.IsNullOrEmpty(table.displayName) ? table.Name : table.displayName;

    private int IndexOfCurrent()
    {
        var language = Localization.CurrentLanguage;
        for (var i = 0; i < activeLocalizations.Length; i++)
        {
            if (string.Equals(activeLocalizations[i].AssetName, language, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private void ShowCurrent()
    {
        if (!filled || IsDestroyed)
        {
            return;
        }

        var index = IndexOfCurrent();
        if (index < 0)
        {
            return;
        }

        dropdown?.SetValueWithoutNotify(index);
        if (label is not null)
        {
            label.Text = DisplayNameOf(activeLocalizations[index]);
        }
    }

    private void Step(int direction)
    {
        if (!filled)
        {
            FillOptions();
        }

        var count = activeLocalizations.Length;
        if (count == 0)
        {
            return;
        }

        var index = IndexOfCurrent();
        var next = index < 0 ? 0 : ((index + direction) % count + count) % count;
        OnLanguageSelected(next);
    }
}
