using Engine.Scenes;
using Tallowick.Localization;
using Tallowick.UI;

/// <summary>Keeps a readout's format the translation of a key ("Combo x{0}"), in whatever language is chosen.</summary>
public sealed class TranslatedFormat : Component
{
    public UIDisplay? display;
    public string key = string.Empty;

    protected override void OnCreate()
    {
        Apply();
        Localization.OnLanguageChanged += Apply;
    }

    protected override void OnStart() => Apply();

    protected override void OnDestroy() => Localization.OnLanguageChanged -= Apply;

    private void Apply()
    {
        if (display is not null && key.Length > 0)
        {
            display.format = Localization.Get(key, key);
        }
    }
}
