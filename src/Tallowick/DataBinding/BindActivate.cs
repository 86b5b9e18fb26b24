using Tallowick.UI;
namespace Tallowick.DataBinding;

/// <summary>
/// Switches its object on exactly while the bool under <see cref="key"/> is true (false when absent or
/// not a bool). Waiting for a parent display, it also needs the parent's value to be true.
/// </summary>
public sealed class BindActivate : BaseDisplayListener<bool>, IBindable
{
    /// <summary>The key to bind to.</summary>
    public string key = "ActivateMe";

    private bool bound;

    /// <summary>Starts from the parent's <paramref name="value"/> and applies the board's.</summary>
    public void InitializeValue(bool value)
    {
        OriginalValue = value;
        UpdateBindData();
    }

    public void UpdateBindData()
    {
        SetValue = OriginalValue && DataBindingManager.Get<bool>(key);
        SceneObject.SetActive(SetValue);
    }

    protected override void OnCreate()
    {
        DataBindingManager.Bind(key, this);
        bound = true;
        Initialize(InitializeValue, true);
    }

    protected override void OnDestroy()
    {
        if (bound)
        {
            DataBindingManager.Unbind(key, this);
            bound = false;
        }

        UnregisterFromParent(InitializeValue);
    }
}
