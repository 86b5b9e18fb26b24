using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>How a text is laid out inside its rectangle; sizes are in layout units (reference pixels).</summary>
public struct TextLayoutSettings
{
    public float FontSize;
    public bool Bold;
    public bool Wrap;
    public VerticalOverflow VerticalOverflow;
    public TextAlignment HorizontalAlignment;
    public VerticalAlignment VerticalAlignment;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing;

    /// <summary>Shrinks (or grows) the size between <see cref="MinimumSize"/> and <see cref="MaximumSize"/> to the largest that fits.</summary>
    public bool BestFit;
    public float MinimumSize;
    public float MaximumSize;
    public float Width;
    public float Height;
}
