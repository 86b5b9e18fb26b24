using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>A stretch of plain text with one style, as the rich-text parser produces it.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool HasColor, Color Color)
{
    public int End => Start + Length;
}
