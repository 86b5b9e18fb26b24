/*
 * Carries board values into a member: OnCreate resolves the accessor, binds to the key and copies
 * the current value once, then each set of that key runs UpdateBindData until OnDestroy unbinds.
 */
using Engine.Logging;

namespace Tallowick.DataBinding;

/// <summary>Writes the board's value under <see cref="BindProperty.key"/> into a field or property of its target whenever it changes.</summary>
public sealed class BindPropertyWrite : BindProperty, IBindable
{
    private bool bound;

    public void UpdateBindData()
    {
        // Null when Resolve failed, which has already logged the reason; the binding stays
        // registered but writes nothing.
        if (accessor is null)
        {
            return;
        }

        var value = DataBindingManager.Get(key);
        if (!accessor.Write(value))
        {
            Log.Warning(Name + " cannot write " + (value?.GetType().Name ?? "null") + " from " + key + " into " + memberName + " (" + accessor.ValueType.Name + (accessor.CanWrite ? ")" : ", read-only)"));
        }
    }

    protected override void OnCreate()
    {
        Resolve();
        DataBindingManager.Bind(key, this);
        bound = true;
        UpdateBindData();
    }

    protected override void OnDestroy()
    {
        if (bound)
        {
            DataBindingManager.Unbind(key, this);
            bound = false;
        }
    }
}
