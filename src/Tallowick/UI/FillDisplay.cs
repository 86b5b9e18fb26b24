using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// Shows a value within a range on a slider and on a filled image: the image fills between
/// <see cref="imageFillMin"/> and <see cref="imageFillMax"/> as the value goes from the minimum to the maximum.
/// </summary>
public sealed class FillDisplay : CacheBehaviour
{
    /// <summary>Controls how much we can fill the image: the fill at the minimum value.</summary>
    public float imageFillMin;

    /// <summary>Controls how much we can fill the image: the fill at the maximum value.</summary>
    public float imageFillMax = 1f;

    /// <summary>The slider driven; the one on this object when not set.</summary>
    public Slider? slider;

    /// <summary>The image filled; the one on this object when not set.</summary>
    public UiImage? image;

    public float value;

    public float minValue;

    public float maxValue;

    public float MinValue
    {
        get => slider?.MinValue ?? minValue;
        set
        {
            if (slider is not null)
            {
                slider.MinValue = value;
            }

            minValue = value;
        }
    }

    public float MaxValue
    {
        get => slider?.MaxValue ?? maxValue;
        set
        {
            if (slider is not null)
            {
                slider.MaxValue = value;
            }

            maxValue = value;
        }
    }

    public float Value
    {
        get => slider?.Value ?? value;
        set
        {
            if (slider is not null)
            {
                slider.Value = value;
            }

            this.value = value;
            UpdateImage();
        }
    }

    /// <summary>The part of the range the value covers, 0 to 1 (an empty range is full only above its end).</summary>
    public float Fraction
    {
        get
        {
            var span = maxValue - minValue;
            if (span == 0 || float.IsNaN(value))
            {
                return value > maxValue ? 1f : 0f;
            }

            return Math.Clamp((value - minValue) / span, 0f, 1f);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        slider ??= GetComponent<Slider>();
        image ??= GetComponent<UiImage>();
    }

    private void UpdateImage()
    {
        if (image is not null)
        {
            image.FillAmount = imageFillMin + Fraction * (imageFillMax - imageFillMin);
        }
    }
}
