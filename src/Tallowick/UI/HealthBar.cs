using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Shows the health of the health-bearing parent as hearts: the first ones healthy, the rest lost,
/// optionally all hidden at full health.
/// </summary>
public sealed class HealthBar : Component, IFrameUpdate
{
    /// <summary>The heart images, one per point of health.</summary>
    public UiImage[] hearts = [];

    /// <summary>The picture of a healthy heart.</summary>
    public Sprite? healthySprite;

    /// <summary>The picture of a lost heart.</summary>
    public Sprite? lostSprite;

    public bool hideAtFullHealth;

    private IHealthSource? source;
    private int shownHealth = int.MinValue;
    private int shownMax = int.MinValue;

    public IHealthSource? Source => source;

    /// <summary>Shows the health now.</summary>
    public void Refresh()
    {
        if (source is null)
        {
            return;
        }

        shownHealth = source.Health;
        shownMax = source.MaxHealth;
        var hidden = hideAtFullHealth && shownHealth >= shownMax;
        for (var i = 0; i < hearts.Length; i++)
        {
            var heart = hearts[i];
            if (heart is null || heart.IsDestroyed)
            {
                continue;
            }

            heart.Enabled = !hidden && i < shownMax;
            heart.Sprite = i < shownHealth ? healthySprite : lostSprite;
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
        source = SceneObject.GetComponentInParent<IHealthSource>();
        shownHealth = int.MinValue;
        Refresh();
    }
}
