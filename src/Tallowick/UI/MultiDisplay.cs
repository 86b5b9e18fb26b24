using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// A gauge that shows a value on the first widget it has, in this order: a slider, a filled image (the
/// value mapped from <see cref="range"/> to a full fill), a needle turned by the value in degrees, or a
/// two-digit text.
/// </summary>
public class MultiDisplay : CacheBehaviour
{
    public const string TextFormat = "00";
    public static readonly Vector2 DefaultRange = new(0.1f, 0.975f);

    /// <summary>Whether the gauge follows the player (read by gauges that measure something).</summary>
    public bool targetPlayer;

    /// <summary>Which widget the value is meant for (derived gauges scale the value by it).</summary>
    public MultiDisplayMode mode;

    public Slider? slider;

    public UiImage? image;

    /// <summary>Turned clockwise by the value, in degrees.</summary>
    public Transform? needle;

    public UiText? text;

    /// <summary>The minimum value to display when running (x) and the value of a full gauge (y).</summary>
    public Vector2 range = DefaultRange;

    /// <summary>Range end minus start, computed when loaded.</summary>
    protected float rangeSize;

    public MultiDisplayMode Mode
    {
        get => mode;
        set => mode = value;
    }

    public float RangeSize => rangeSize;

    public void SetValue(float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
        else if (image is not null)
        {
            image.FillAmount = rangeSize == 0 ? 0f : (value - range.X) / rangeSize;
        }
        else if (needle is not null)
        {
            // The needle is seen from behind (turned half about its vertical axis): mirrored, turning clockwise.
            var scale = needle.LocalScale;
            needle.LocalScale = new Vector2(-MathF.Abs(scale.X), scale.Y);
            needle.LocalRotation = -value;
        }
        else if (text is not null)
        {
            Span<char> digits = stackalloc char[32];
            if (value.TryFormat(digits, out var written, TextFormat, Tallowick.Localization.Localization.Culture))
            {
                text.SetText(digits[..written]);
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        rangeSize = range.Y - range.X;
    }
}
