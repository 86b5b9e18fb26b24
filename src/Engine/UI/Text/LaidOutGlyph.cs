using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>
/// One character of laid-out text: its codepoint, pen position (x from the rectangle's left, baseline y
/// down from its top, in layout units) and style. Every source character has one, including spaces and
/// line breaks, so caret positions map straight to characters.
/// </summary>
public struct LaidOutGlyph
{
    public int Codepoint;
    public float X;
    public float Baseline;
    public float Advance;
    public int Line;

    /// <summary>False for spaces, control characters, NUL padding, the second half of a surrogate pair and truncated lines.</summary>
    public bool Visible;
    public bool Bold;
    public bool HasColor;
    public Color Color;
}
