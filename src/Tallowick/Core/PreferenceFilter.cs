using Engine.Core;
using Engine.Scenes;

namespace Tallowick;

/// <summary>
/// Shows, removes or reports its object depending on a stored-settings entry compared with a value:
/// for example a button that only appears once a tutorial was completed.
/// </summary>
public sealed class PreferenceFilter : Component
{
    /// <summary>What to do when the filter passes true.</summary>
    public StateMethod filterPassAction = StateMethod.Disable;

    /// <summary>The entry to read.</summary>
    public PreferenceControl? filter;

    /// <summary>The value to check against.</summary>
    public DynamicValue checkValue = new();

    /// <summary>The default value to pull.</summary>
    public DynamicValue defaultValue = new();

    /// <summary>Method of comparison to use.</summary>
    public ComparisonMode compareMode = ComparisonMode.Equal;

    /// <summary>Events to invoke with custom filter pass.</summary>
    public CallbackList onFilterCustomPass = new();

    /// <summary>Whether the stored entry passes the filter now.</summary>
    public bool Passes()
    {
        if (filter is null)
        {
            return false;
        }

        var entry = filter.PreferenceKey;
        switch (checkValue.Value)
        {
            case bool:
                var fallback = defaultValue.Value is true ? 1 : 0;
                return PersistentData.GetInt(entry, fallback) != 0;
            case int:
                return checkValue.Compare(PersistentData.GetInt(entry, defaultValue.Value is int i ? i : 0), compareMode);
            case float:
                return checkValue.Compare(PersistentData.GetFloat(entry, defaultValue.Value is float f ? f : 0f), compareMode);
            case string expected:
                return PersistentData.GetString(entry, defaultValue.Value as string ?? string.Empty) == expected;
            default:
                return false;
        }
    }

    protected override void OnEnable()
    {
        var passes = Passes();
        switch (filterPassAction)
        {
            case StateMethod.Disable:
                SceneObject.SetActive(passes);
                break;
            case StateMethod.Destroy:
                if (!passes)
                {
                    World.Destroy(SceneObject);
                }

                break;
            default:
                if (passes)
                {
                    onFilterCustomPass.Invoke();
                }

                break;
        }
    }
}
