using Engine.Scenes;
using Engine.UI;
using Tallowick.Localization;

/// <summary>The advertising surface outlives the scenes, so its fixed texts follow a change of language themselves.</summary>
public sealed class AdTexts : Component
{
    private readonly List<(UiText Label, string Key)> texts = [];

    public void Add(UiText label, string key)
    {
        texts.Add((label, key));
        label.Text = Localization.Get(key, key);
    }

    protected override void OnEnable() => Localization.OnLanguageChanged += Refresh;

    protected override void OnDisable() => Localization.OnLanguageChanged -= Refresh;

    private void Refresh()
    {
        for (var i = 0; i < texts.Count; i++)
        {
            texts[i].Label.Text = Localization.Get(texts[i].Key, texts[i].Key);
        }
    }
}
