using System.Collections;
using Engine.Routines;
using Engine.UI;
using Tallowick.Timing;

namespace Tallowick.Entities;

/// <summary>A stat bar: fills an image to an entity's value between a minimum and a maximum, counting up when animated.</summary>
public class EntityStatDisplay : EntityDisplay
{
    /// <summary>If we should animate the display.</summary>
    public bool animate = true;

    /// <summary>The animation Time for the display.</summary>
    public float animationSpeed = 1f;

    /// <summary>Key to display information for.</summary>
    public string key = string.Empty;

    public int minValue;

    public int maxValue = 100;

    /// <summary>The value display.</summary>
    public UiText? valueDisplay;

    /// <summary>The scale image to size.</summary>
    public UiImage? scale;

    private RoutineHandle animation;
    private float animationTarget;

    // A whole-number stat counts up in whole numbers: "10", never "10.333337".
    private bool wholeNumbers;

    /// <summary>A count-up is running.</summary>
    public bool Animating => animation.IsRunning;

    public override void ShowEntityInfo(Entity entity)
    {
        this.entity = entity;
        StopAllRoutines();
        var has = entity.HasData(key);
        SceneObject.SetActive(has);
        if (!has)
        {
            return;
        }

        var isFloat = entity.GetDataType(key) == typeof(float);
        wholeNumbers = !isFloat;
        var target = isFloat ? entity.GetData(key, 0f) : entity.GetData(key, 0);
        // A speed of zero or less would never finish counting up.
        if (!animate || animationSpeed <= 0f)
        {
            Set(target);
            return;
        }

        ApplicationRoutines.Stop(animation);
        animationTarget = target;
        animation = ApplicationRoutines.Start(Animate(target));
    }

    /// <summary>Shows <paramref name="value"/>, held between the limits.</summary>
    public void Set(float value)
    {
        var shown = Math.Clamp(value, minValue, maxValue);
        if (scale is not null)
        {
            scale.FillAmount = maxValue == 0 ? 0f : shown / maxValue;
        }

        if (valueDisplay is not null)
        {
            valueDisplay.Text = (wholeNumbers ? MathF.Round(shown) : shown).ToString(Localization.Localization.Culture);
        }
    }

    // The count-up runs on the application's routines, which outlive this display: it stops with it.
    // A display switched off mid-count shows the final value when it is seen again.
    protected override void OnDisable()
    {
        if (animation.IsRunning)
        {
            ApplicationRoutines.Stop(animation);
            Set(animationTarget);
        }
    }

    protected override void OnDestroy() => ApplicationRoutines.Stop(animation);

    private IEnumerator Animate(float target)
    {
        var t = 0f;
        while (!IsDestroyed)
        {
            t = Math.Min(1f, t + animationSpeed * (Engine.Core.GameWorld.Current?.Time.DeltaTime ?? 1f));
            Set(target * t);
            if (t >= 1f)
            {
                yield break;
            }

            yield return null;
        }
    }
}
