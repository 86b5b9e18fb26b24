using Engine.Rendering;
using Engine.UI;

namespace Tallowick.DataBinding;

/// <summary>Gives its graphic the colour under <see cref="key"/> (all components 0 when absent or not a colour).</summary>
public sealed class BindGraphicColor : CacheBehaviour, IBindable
{
    /// <summary>The key to bind to.</summary>
    public string key = "ActivateMe";

    /// <summary>The graphic on the same object (found when not set).</summary>
    public UiGraphic? graphic;

    private bool bound;

    public void UpdateBindData()
    {
        if (graphic is not null)
        {
            graphic.Color = DataBindingManager.Get<Color>(key);
        }
    }

    protected override void OnCreate()
    {
        graphic ??= GetComponent<UiGraphic>();
        DataBindingManager.Bind(key, this);
        bound = true;
        UpdateBindData();
    }

    // Unbound when destroyed, so a destroyed graphic is never written.
    protected override void OnDestroy()
    {
        if (bound)
        {
            DataBindingManager.Unbind(key, this);
            bound = false;
        }
    }
}
