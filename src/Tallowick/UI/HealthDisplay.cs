using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>Shows the health of the health-bearing parent on a slider, optionally hidden at full health.</summary>
public sealed class HealthDisplay : Component, IFrameUpdate
{
    /// <summary>The slider; the one on this object when not set.</summary>
    public Slider? slider;

    public bool hideAtFullHealth;

    private IHealthSource? source;
    private CanvasGroup? visibility;
    private int shownHealth = int.MinValue;
    private int shownMax = int.MinValue;

    public IHealthSource? Source => source;

    public void Refresh()
    {
        if (source is null || slider is null)
        {
            return;
        }

        shownHealth = source.Health;
        shownMax = source.MaxHealth;
        slider.MinValue = 0;
        slider.MaxValue = Math.Max(0, shownMax);
        slider.SetValueWithoutNotify(shownHealth);
        var hidden = hideAtFullHealth && shownHealth >= shownMax;

        // Hidden through a canvas group, so the slider keeps its object (and this display its frame).
        if (hidden || visibility is not null)
        {
            visibility ??= slider.GetComponent<CanvasGroup>() ?? slider.SceneObject.AddComponent<CanvasGroup>();
            visibility.Alpha = hidden ? 0f : 1f;
            visibility.BlocksPointer = !hidden;
        }
    }

    void IFrameUpdate.OnFrame()
    {
        if (source is not null && (source.Health != shownHealth || source.MaxHealth != shownMax))
        {
            Refresh();
        }
    }

    protected override void OnCreate()
    {
        slider ??= GetComponent<Slider>();
        source = SceneObject.GetComponentInParent<IHealthSource>();
        visibility = null;
        shownHealth = int.MinValue;
        Refresh();
    }
}
