using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Scoring;

/// <summary>Keeps the bar on its object at the combo's current count.</summary>
public class ComboSlider : Component
{
    public ComboScoring? combo;

    /// <summary>The bar driven; the one on this object when not set.</summary>
    public FillDisplay? slider;

    private ComboScoring? listenedCombo;
    private Action? comboChanged;

    protected override void OnCreate()
    {
        slider ??= GetComponent<FillDisplay>();
        listenedCombo = combo;
        if (listenedCombo is null)
        {
            return;
        }

        comboChanged ??= UpdateSlider;
        listenedCombo.onComboUpdated += comboChanged;
        UpdateSlider();
    }

    protected override void OnDestroy()
    {
        if (listenedCombo is not null)
        {
            listenedCombo.onComboUpdated -= comboChanged;
            listenedCombo = null;
        }
    }

    private void UpdateSlider()
    {
        if (slider is not null && listenedCombo is not null)
        {
            slider.Value = listenedCombo.CurrentCombo;
        }
    }
}
