using System.Collections;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// The graphics-quality setting: a level index kept in the stored setting "Quality", shown on a slider
/// and a low-quality toggle on its object, and applied one frame after <see cref="onPreApply"/> runs.
/// </summary>
public sealed class QualityControl : Component
{
    public const string QUALITY_PREF = "Quality";

    /// <summary>Our desired quality value: an index into <see cref="QualityLevels.Names"/>.</summary>
    public int desiredValue;

    /// <summary>Invoked one frame before settings are applied.</summary>
    public CallbackList onPreApply = new();

    /// <summary>Sets the wanted level from a slider (the level is truncated).</summary>
    public void SetDesiredValue(float level) => desiredValue = (int)level;

    /// <summary>Stores the wanted level and, when it differs from the level in use, applies it a frame later.</summary>
    public void ApplyDesiredValue()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        PersistentData.SetInt(QUALITY_PREF, desiredValue);
        if (QualityLevels.Current != desiredValue)
        {
            StartRoutine(ApplyNextFrame(desiredValue));
        }
    }

    public void ToggleLowQuality(bool enabled)
    {
        desiredValue = enabled ? 0 : QualityLevels.Highest;
        ApplyDesiredValue();
    }

    public void ToggleHighQuality(bool enabled)
    {
        desiredValue = enabled ? QualityLevels.Highest : 0;
        ApplyDesiredValue();
    }

    protected override void OnCreate()
    {
        desiredValue = PersistentData.GetInt(QUALITY_PREF, desiredValue);
        QualityLevels.Apply(desiredValue);
        GetComponent<Slider>()?.SetValueWithoutNotify(desiredValue);
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(desiredValue == 0);
        ApplyDesiredValue();
    }

    private IEnumerator ApplyNextFrame(int level)
    {
        onPreApply.Invoke();
        yield return null;
        QualityLevels.Apply(level);
    }
}
